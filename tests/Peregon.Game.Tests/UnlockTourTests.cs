using Peregon.Engine;
using Peregon.Game.Content.Scenes;
using Peregon.Game.Content.Ui;
using Peregon.Game.Depot;
using Peregon.Game.Models;
using Peregon.Game.Publisher;
using Peregon.Testing;
using Peregon.Testing.Drive;

namespace Peregon.Game.Tests;

/// <summary>
/// The rewarded video as the desktop shows it, in the real depot: the unlock button, the host opening
/// the stand-in, the tour of the model around the depot camera, the skip (button or Esc) or the end,
/// the unlock stored and still there at the next launch.
/// </summary>
public sealed class UnlockTourTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "peregon-tour-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private GameHarness Launch(string? language = null) => GameHarness.Boot(new HarnessOptions
    {
        Scene = GeneralScene.Name,
        DataRoot = root,
        BeforeLoad = rt => { if (language is not null) rt.Settings.SetString("currentLang", language); },
    });

    private static trains_rotator Carousel(GameHarness h) => h.Get<trains_rotator>();

    /// <summary>What a tap at the middle of the object reaches, or null.</summary>
    private static Selectable? TapTarget(GameHarness h, SceneObject o)
    {
        for (var n = h.Runtime.Ui.HitTest(h.CentreOf(o))?.Node; n is not null; n = n.parent)
            if (n.Object.GetComponent<Selectable>() is { Enabled: true } s) return s;
        return null;
    }

    /// <summary>The horizontal angle, in degrees, from the focus to the camera, relative to where it started.</summary>
    private static float Around(Vec3 focus, Vec3 start, Vec3 now)
    {
        Vec3 a = start - focus, b = now - focus;
        return MathF.Atan2(a.x * b.z - a.z * b.x, a.x * b.x + a.z * b.z) * 180 / MathF.PI;
    }

    public static TheoryData<int, string, string?, string, string> Tours => new()
    {
        // position, how it ends, stored language, the title and the caption shown
        { 1, "wait", null, "81-760(M)/S95", "Открываем 81-760(M)/S95: осмотрите его в депо" },
        { 3, "tap", null, "81-720(M)/S80", "Открываем 81-720(M)/S80: осмотрите его в депо" },
        { 5, "Esc", "eng", "81-717.6(M)/S5", "正在解锁 81-717.6(M)/S5：在车库里看看它" },
    };

    [Theory]
    [MemberData(nameof(Tours))]
    public void The_unlock_button_tours_the_model_around_the_depot_camera_then_unlocks_it_for_good(int position, string end, string? language, string title, string caption)
    {
        using (var h = Launch(language))
        {
            h.Step();
            var carousel = Carousel(h);
            for (int i = 0; i < position; i++) h.Tap(DepotScreen.NextName);
            var cam = carousel.main_camera!;
            h.RunUntil(() => cam.position == carousel.camera_pos[position], 10, "the depot camera on the model");
            var (startPosition, startRotation) = (cam.position, cam.rotation);
            var depotCanvases = h.Runtime.Canvases.Where(c => c.IsActiveAndEnabled).ToList();

            h.Tap(DepotScreen.UnlockName);
            Assert.Equal(1, h.Host.Calls.Count(c => c == "GameVideo"));
            // The desktop host answers a video by opening the stand-in.
            h.Host.Answer("AndroidObj", VideoPlaceholder.Operation);
            h.Step();
            var tour = AdManager.instance.GetComponent<VideoPlaceholder>()!;
            Assert.True(tour.Showing);
            Assert.Equal(TrainCatalogue.Carousel[position], tour.Touring);
            Assert.Equal(title, h.Require(VideoPlaceholder.TitleName).GetComponent<Label>()!.Text);
            Assert.Equal(caption, h.Require(VideoPlaceholder.CaptionName).GetComponent<Label>()!.Text);
            // The depot's screen makes way: its canvases are off, and neither a tap nor a key reaches its arrows.
            Assert.All(depotCanvases, c => Assert.False(c.IsActiveAndEnabled));
            var prev = h.Runtime.FindIncludingInactive(DepotScreen.PrevName)!;
            Assert.NotSame(prev.GetComponent<Button>(), TapTarget(h, prev));
            h.TapAt(h.CentreOf(prev));
            h.Key(Key.Left);
            Assert.Equal(position, carousel.current_index);

            // The camera swings out to both sides around a point ahead of where it stood, looking at it.
            Vec3 ahead = startRotation * Vec3.forward;
            Vec3 focus = startPosition + new Vec3(ahead.x, 0, ahead.z).normalized * VideoPlaceholder.FocusDistance;
            float radius = Horizontal(startPosition - focus);
            float least = 0, most = 0, farthest = 0;
            float until = end == "wait" ? VideoPlaceholder.Seconds - 0.1f : VideoPlaceholder.Seconds / 2;
            float opened = h.GameSeconds;
            while (tour.Showing && h.GameSeconds - opened < until)
            {
                h.Step();
                float angle = Around(focus, startPosition, cam.position);
                least = MathF.Min(least, angle);
                most = MathF.Max(most, angle);
                farthest = MathF.Max(farthest, (cam.position - startPosition).magnitude);
                float r = Horizontal(cam.position - focus);
                Assert.InRange(r, radius * (1 - VideoPlaceholder.CloseIn) - 0.01f, radius + 0.01f);
                Vec3 toFocus = (focus - cam.position).normalized;
                Assert.True(Vec3.Dot(cam.rotation * Vec3.forward, toFocus) > 0.97f, $"at {h.GameSeconds - opened:0.00} s the camera looks away from the model");
            }
            Assert.True(tour.Showing);
            Assert.False(h.Settings.HasKey(trains_rotator.LockKey(position)));
            Assert.True(farthest > 2, $"the camera moved only {farthest:0.00} m");
            // Half-way it has been out to one side; by the end to the other as well.
            Assert.True(MathF.Max(most, -least) > 20, $"the camera swung only {least:0.0}° to {most:0.0}°");
            if (end == "wait") Assert.True(most > 20 && least < -20, $"the camera swung only {least:0.0}° to {most:0.0}°");

            if (end == "tap") h.Tap(VideoPlaceholder.SkipName);
            else if (end == "Esc") h.Key(Key.Escape);
            h.Step(end == "wait" ? 12 : 2);

            Assert.False(tour.Showing);
            Assert.Equal(1, tour.Reports);
            Assert.Equal(1, h.Settings.GetInt(trains_rotator.LockKey(position)));
            Assert.False(carousel.lock_image!.ActiveSelf);
            Assert.True(carousel.selector_btn!.ActiveSelf);
            // The camera is back where it stood and the depot's screen works again.
            Assert.Equal(startPosition, cam.position);
            Assert.True(Quat.Angle(startRotation, cam.rotation) < 0.01f);
            Assert.All(depotCanvases, c => Assert.True(c.IsActiveAndEnabled));
            Assert.Null(h.Find(VideoPlaceholder.ScreenName));
            h.Tap(DepotScreen.PrevName);
            Assert.Equal(position - 1, carousel.current_index);
        }

        // The next launch finds the model unlocked.
        using (var again = Launch(language))
        {
            again.Step();
            for (int i = 0; i < position; i++) again.Tap(DepotScreen.NextName);
            Assert.Equal(TrainCatalogue.Carousel[position].Id, Control_angar.currentTrain);
            Assert.False(Carousel(again).lock_image!.ActiveSelf);
            Assert.True(Carousel(again).selector_btn!.ActiveSelf);
        }
    }

    private static float Horizontal(Vec3 v) => MathF.Sqrt(v.x * v.x + v.z * v.z);

    [Fact]
    public void Videos_asked_during_the_tour_join_it_and_one_report_unlocks_once()
    {
        using var h = Launch();
        h.Step();
        h.Tap(DepotScreen.NextName);
        h.Tap(DepotScreen.UnlockName);
        h.Host.Answer("AndroidObj", VideoPlaceholder.Operation);
        h.Step();
        var tour = AdManager.instance.GetComponent<VideoPlaceholder>()!;
        h.Run(1);
        h.Host.Answer("AndroidObj", VideoPlaceholder.Operation);
        h.Run(VideoPlaceholder.Seconds - 1 + 0.2f);
        Assert.False(tour.Showing);
        Assert.Equal(1, tour.Reports);
        Assert.Equal(1, h.Settings.GetInt("lock1"));
    }

    [Fact]
    public void Away_from_the_depot_the_stand_in_covers_the_screen_for_the_same_time_and_reports_once()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, DataRoot = root });
        h.Step();
        int finished = 0;
        AdManager.instance.ShowVideo(() => finished++);
        h.Host.Answer("AndroidObj", VideoPlaceholder.Operation);
        h.Step();
        var tour = AdManager.instance.GetComponent<VideoPlaceholder>()!;
        Assert.Null(tour.Touring);
        Assert.Equal("列车正在解锁", h.Require(VideoPlaceholder.CaptionName).GetComponent<Label>()!.Text);
        Assert.True(h.Require(VideoPlaceholder.BackdropName).GetComponent<Image>()!.color.a > 0.9f);
        // The menu's keys do nothing under it.
        h.Key(Key.N);
        Assert.Null(h.Find(MenuScene.OverlayName));
        h.Run(VideoPlaceholder.Seconds - 0.2f);
        Assert.Equal(0, finished);
        h.Run(0.4f);
        Assert.Equal(1, finished);
        Assert.False(tour.Showing);
        h.Key(Key.N);
        Assert.NotNull(h.Find(MenuScene.OverlayName));
    }
}
