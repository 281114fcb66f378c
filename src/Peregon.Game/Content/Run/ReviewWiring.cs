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
        recorder.Seed = ReplaySeed.Take() ?? rt.Random.Range(1, int.MaxValue);
        rt.Random.Reseed(recorder.Seed);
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
        panel.resultWindow = run.ResultWindow;
        panel.Bind();
        var open = ReviewScreen.OpenButton(run.ResultWindow, run.ResultToMenu, ReviewTexts.ReviewButton(rt.Settings));
        open.onClick.AddListener(panel.Open);
        return recorder;
    }
}
