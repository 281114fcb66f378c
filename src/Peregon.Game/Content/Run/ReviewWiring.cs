using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Trains;
using Peregon.Game.Content.Ui;
using Peregon.Game.Core;
using Peregon.Game.Depot;
using Peregon.Game.Review;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The run's record and its review: the recorder listening to the rules, the review screen with its
/// panel, and the result window's button that opens it. The run's random source is seeded here, from
/// the launch's own, so that the seed in the record replays the run.
/// </summary>
public static class ReviewWiring
{
    public static RunRecorder Build(Scene scene, RunScreenRefs run, LinePieces p, LineTrainRefs train, Control_angar depot, way_builder builder,
        train_controller motion, spd_calculator speedometer, spd_ctrl_system supervision, stop_ctrl_and_ppl stop, final_result result)
    {
        var rt = scene.Runtime;
        var recorder = scene.Create("run_recorder").AddComponent<RunRecorder>();
        // A replay's scene starts from its record's seed and controller position; any other run draws its own seed.
        var replay = RunReplay.PlayingIn(rt);
        recorder.Seed = replay?.Seed ?? rt.Random.Range(1, int.MaxValue);
        rt.Random.Reseed(recorder.Seed);
        if (replay is not null) train_controller.controllerPosition = replay.StartPosition;
        recorder.supervision = supervision;
        recorder.stop = stop;
        recorder.result = result;
        recorder.speedometer = speedometer;
        recorder.motion = motion;
        recorder.builder = builder;
        recorder.depot = depot;
        recorder.front = train.Front;
        recorder.stopMarker = p.Station.StopMarker;

        var screen = ReviewScreen.Build(scene);
        var panel = screen.Canvas.AddComponent<ReviewPanel>();
        panel.recorder = recorder;
        panel.ui = screen;
        panel.Bind();
        var open = ReviewScreen.OpenButton(run.ResultWindow, run.ResultToMenu, ReviewTexts.ReviewButton(rt.Settings));
        open.onClick.AddListener(panel.Open);

        // Each finished run is kept in the data folder, and the best per line and model in the settings;
        // a replay is not a run of its own.
        if (replay is null)
            recorder.Completed += record =>
            {
                RunRecordStore.Save(rt, record);
                RunRecordStore.UpdateBest(rt.Settings, record);
            };
        else WireReplayNotice(scene, replay);

        var board = scene.Create("best_results").AddComponent<BestResultsBoard>();
        for (int k = 1; k <= board.lines.Length; k++)
        {
            var card = scene.FindAny(DepotScreen.LineName(k) + "_card");
            if (card is null) continue;
            board.lines[k - 1] = UiKit.Label(card, $"line_{k}_best", new Engine.Vec2(0.5f, 0), new Engine.Vec2(0, 8), new Engine.Vec2(310, 32), "", 22,
                bold: true, color: new Color(1f, 0.85f, 0.3f));
        }
        return recorder;
    }

    /// <summary>A replay that goes another way than its record stops with a notice of where and how; OK goes back to the depot.</summary>
    private static void WireReplayNotice(Scene scene, RunReplay replay)
    {
        var rt = scene.Runtime;
        var notice = ReplayNotice.Build(scene);
        notice.Ok.onClick.AddListener(() => rt.Scenes.Load(Scenes.GeneralScene.Name));
        replay.Ended += r =>
        {
            if (r.State != RunReplay.Phase.Diverged || scene.IsUnloaded) return;
            var s = rt.Settings;
            notice.Title.Text = ReviewTexts.ReplayStopped(s);
            var lines = new List<string> { ReviewTexts.ReplayWentAnotherWay(s, rt.Clock.timeSinceLevelLoad) };
            var (expected, got) = r.Difference;
            if (expected is not null) lines.Add(ReviewTexts.ReplayRecordHad(s) + ReviewTexts.Event(s, r.Expected, expected));
            if (got is not null) lines.Add(ReviewTexts.ReplayGameGave(s) + ReviewTexts.Event(s, r.Expected, got));
            notice.Text.Text = string.Join("\n", lines);
            notice.Canvas.SetActive(true);
        };
    }
}
