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
/// A host whose calls fail: each failed call is one log line, and the screen that made it goes on as
/// if the host had done its part.
/// </summary>
public sealed class HostFailureTests
{
    private static int Failed(GameHarness h, string method) =>
        h.Log.Count(l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains($"host method \"{method}\" failed"));

    private static void Fail(Runtime rt, params string[] methods)
    {
        var host = (RecordingHost)rt.Host;
        foreach (var m in methods) host.Failing.Add(m);
    }

    [Fact]
    public void In_the_depot_every_failed_advert_or_video_is_one_line_and_the_depot_goes_on_to_the_run()
    {
        using var h = DepotWalk.Boot(rt => Fail(rt, "ChaPing", "OnPanelCha", "GameVideo"));
        // The depot's opening interstitial failed; the depot opened all the same.
        Assert.Equal(1, Failed(h, "ChaPing"));
        var carousel = h.Get<trains_rotator>();
        Assert.True(carousel.selector_btn!.ActiveSelf);

        h.Tap(DepotScreen.NextName);
        h.Tap(DepotScreen.UnlockName);
        Assert.Equal(1, Failed(h, "GameVideo"));
        h.Run(VideoPlaceholder.Seconds + 1);
        // No video, no unlock.
        Assert.False(h.Settings.HasKey("lock1"));
        Assert.True(carousel.lock_image!.ActiveSelf);

        // The exit button's panel advert fails; the exit panel opens and closes.
        h.Key(Key.M);
        Assert.Equal(1, Failed(h, "OnPanelCha"));
        Assert.NotNull(h.Find(ExitPanel.PanelName));
        h.Key(Key.Escape);
        h.Run(0.5f);
        Assert.Null(h.Find(ExitPanel.PanelName));

        // Arrows on: the fourth tap's interstitial fails too, and the carousel still moves.
        h.Tap(DepotScreen.NextName);
        h.Tap(DepotScreen.PrevName);
        h.Tap(DepotScreen.PrevName);
        Assert.Equal(0, carousel.current_index);
        Assert.Equal(2, Failed(h, "ChaPing"));

        DepotWalk.ToTheLine(h, TrainCatalogue.First.Id, 2);
        Assert.Equal(TrainCatalogue.First.ObjectName, h.Require(GeneralScene.HeadSlot).Node.GetChild(0).name);
        Assert.Equal(h.Host.Calls.Count(c => c is "ChaPing" or "OnPanelCha" or "GameVideo"),
            h.Log.Count(l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains("failed")));
    }

    [Fact]
    public void The_menu_publisher_buttons_whose_host_calls_fail_log_one_line_each_and_the_menu_starts_a_game()
    {
        using var h = GameHarness.Boot(new HarnessOptions { Scene = MenuScene.Name, BeforeLoad = rt => Fail(rt, "KeFu", "YinSi") });
        h.Step();
        h.Key(Key.Y);
        h.Key(Key.K);
        h.Key(Key.K);
        Assert.Equal(1, Failed(h, "YinSi"));
        Assert.Equal(2, Failed(h, "KeFu"));
        // The bridge's own lines came before each call, as on a host that works.
        Assert.Equal(2, h.Log.Count(l => l.Contains("更多精彩")));
        h.Key(Key.N);
        h.RunUntil(() => h.Runtime.Scenes.IsLoaded(GeneralScene.Name), 30, "the depot after new game");
    }

    [Fact]
    public void A_part_of_the_stand_in_that_fails_as_it_opens_is_one_line_and_the_tour_and_the_depot_go_on()
    {
        using var h = DepotWalk.Boot();
        // A second handler of the host's message on the bridge's object, which breaks as it opens.
        AdManager.instance.Object.AddComponent<BrokenStandIn>();
        h.Step();
        h.Tap(DepotScreen.NextName);
        h.Tap(DepotScreen.UnlockName);
        h.Host.Answer("AndroidObj", VideoPlaceholder.Operation);
        h.Step();
        Assert.Single(h.Log, l => l.StartsWith("[error]", StringComparison.Ordinal) && l.Contains(VideoPlaceholder.Operation) && l.Contains("failed"));
        var tour = AdManager.instance.GetComponent<VideoPlaceholder>()!;
        Assert.True(tour.Showing);
        h.Run(VideoPlaceholder.Seconds + 0.2f);
        Assert.Equal(1, h.Settings.GetInt("lock1"));
        h.Tap(DepotScreen.NextName);
        Assert.Equal(2, h.Get<trains_rotator>().current_index);
        Assert.True(h.Get<trains_rotator>().selector_btn!.ActiveSelf);
    }

    public sealed class BrokenStandIn : Component
    {
        public void ShowVideoPlaceholder() => throw new InvalidOperationException("the stand-in cannot build its screen");
    }
}
