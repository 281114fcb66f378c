using Peregon.Engine;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Trains;
using Peregon.Game.Core;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The train motion on the train's node: the exit curve's and the turning tunnel's waypoints, the
/// cab's sound players (the start one-shots on "line_bg", the motor, the rolling sound), and the
/// controller handle of every model that has one, so that whichever model the depot hands over,
/// its own handle follows the controller.
/// </summary>
public static class MotionWiring
{
    public static train_controller Build(LinePieces p, LineTrainRefs train, way_builder builder, TrainModelSet models)
    {
        var sounds = new SceneObject("line_bg", train.Head);
        var audioUnit = sounds.AddComponent<SoundPlayer>();
        var engine = new SceneObject("engine_sound", train.Head).AddComponent<SoundPlayer>();
        engine.loop = true;
        engine.Volume = 0;
        var rolling = new SceneObject("run_sound", train.Head).AddComponent<SoundPlayer>();
        rolling.clip = Synth.Rolling();
        rolling.loop = true;
        rolling.Volume = 0;
        rolling.playOnAwake = true;

        var motion = train.Head.AddComponent<train_controller>();
        for (int i = 0; i < 4; i++) motion.wayPoints[i] = p.Exit.WayPoints[i];
        motion.wayPointsTurnRight = new List<Node?>(p.Turn.R);
        motion.wayPointsTurnLeft = new List<Node?>(p.Turn.L);
        motion.handle = models.M717.Handle;
        motion.handle720 = models.M720.Handle;
        motion.handle707 = models.M707.Handle;
        motion.handle8p6 = models.M7176.Handle;
        motion.audioUnit = audioUnit;
        motion.engineSound = engine;
        motion.runSound = rolling;
        motion.startMove = Synth.StartMove();
        motion.engine717 = Synth.MotorHum();
        motion.motorStart = Synth.MotorStart();
        motion.w_build = builder;
        return motion;
    }
}
