using Peregon.Game.Content.Scenes;
using Xunit.Abstractions;

namespace Peregon.Desktop.Tests;

/// <summary>The depot in a window: a locked model, its unlock button, the tour the desktop shows for the video, and the model unlocked after it.</summary>
public sealed class UnlockTourWindowRun : FrontEndWindowRun
{
    public UnlockTourWindowRun() : base("unlock-tour", ["--scene", GeneralScene.Name], shots => string.Join('\n',
        "wait 3", "key Right", "wait 2", $"shot {shots}/{Locked}", "tap LockGvBtn", "wait 1", $"shot {shots}/{TourA}",
        "wait 1.2", $"shot {shots}/{TourB}", "wait 2.8", $"shot {shots}/{LastShot}", ""),
        seed: dir => ConsentWindowRun.Seed(dir, """{"ints":{"qual":1},"strings":{"currentLang":"rus"}}""")) { }

    public const string Locked = "30-locked.png", TourA = "31-tour-a.png", TourB = "32-tour-b.png";
}

[Collection(FrontEndWindows.Name)]
public sealed class UnlockTourWindowTests : FrontEndWindowChecks<UnlockTourWindowRun>, IClassFixture<UnlockTourWindowRun>
{
    public UnlockTourWindowTests(UnlockTourWindowRun run, ITestOutputHelper output) : base(run, output) { }

    private static int Count(PngImage shot, PixelRect area, Func<Rgba, bool> which)
    {
        int n = 0;
        for (int y = area.Y; y < area.Bottom; y++)
            for (int x = area.X; x < area.Right; x++)
                if (which(shot.GetPixel(x, y))) n++;
        return n;
    }

    private static bool Yellow(Rgba p) => p is { R: > 200, G: > 150, B: < 90 };
    private static bool Bright(Rgba p) => p is { R: > 170, G: > 170, B: > 170 };

    // At 1280 x 720: the model card's stars, the lock picture, the two bands of the tour.
    private static readonly PixelRect Stars = new(50, 150, 170, 40), LockPicture = new(372, 560, 80, 95);
    private static readonly PixelRect TopBand = new(0, 0, 1280, 95), Caption = new(30, 640, 700, 50), Skip = new(1050, 645, 190, 50);
    private static readonly PixelRect View = new(0, 110, 1280, 500);

    [SkippableFact]
    public void The_tour_shows_the_model_moving_between_dark_bands_with_its_caption_and_skip_button_and_then_the_model_is_unlocked()
    {
        var locked = Shot(UnlockTourWindowRun.Locked);
        var a = Shot(UnlockTourWindowRun.TourA);
        var b = Shot(UnlockTourWindowRun.TourB);
        var after = Shot(FrontEndWindowRun.LastShot);
        int lockYellow = Count(locked, LockPicture, Yellow);
        Assert.True(lockYellow > 1000, "no lock over the locked model");
        Assert.True(Count(locked, Stars, Yellow) > 500, "no model card before the tour");

        foreach (var (name, tour) in new[] { ("a", a), ("b", b) })
        {
            // The depot's screen has made way: no card, no lock; dark bands with the caption and the skip button.
            Assert.True(Count(tour, Stars, Yellow) < 30, $"{name}: the model card is still shown");
            var top = tour.Mean(TopBand);
            Assert.True(top.R < 60 && top.G < 60 && top.B < 60, $"{name}: the top band is {top}");
            Assert.True(Count(tour, Caption, Bright) > 400, $"{name}: no caption in the lower band");
            Assert.True(Count(tour, Skip, Bright) > 150, $"{name}: no skip button");
            var view = tour.Mean(View);
            Assert.True(view.R + view.G + view.B > 150, $"{name}: the depot is not seen between the bands ({view})");
        }
        // The camera moves: a second later the view between the bands is another.
        int moved = 0;
        for (int y = View.Y; y < View.Bottom; y += 2)
            for (int x = 0; x < View.Width; x += 2)
                if (a.GetPixel(x, y).DistanceTo(b.GetPixel(x, y)) > 60) moved++;
        Assert.True(moved > View.Area / 4 / 5, $"only {moved} of {View.Area / 4} sampled pixels changed between the two tour shots");

        // After the tour the depot is back, the model unlocked.
        Assert.True(Count(after, Stars, Yellow) > 500, "the model card is not back");
        // (The floor's yellow line runs behind where the lock was.)
        int afterYellow = Count(after, LockPicture, Yellow);
        Assert.True(afterYellow < lockYellow / 3, $"the lock is still shown: {afterYellow} yellow pixels where the lock had {lockYellow}");
        Assert.Contains("host method \"GameVideo\"", run.Result!.StdOut);
    }
}
