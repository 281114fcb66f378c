using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Content.Line;
using Peregon.Game.Content.Trains;
using Peregon.Game.Rules;

namespace Peregon.Game.Content.Run;

/// <summary>
/// The line's small touches: the station clock (which the information bar reads), the mirror, the
/// runner's lights, a rotation marker where the exit curve has straightened and the curve follower
/// on the runner's flare through the exit curve.
/// </summary>
public static class AmbienceWiring
{
    public static void Build(Scene scene, LinePieces p, LineTrainRefs train, information_bar info)
    {
        var clock = p.Station.Clock.AddComponent<time>();
        clock.frontRadar = train.Front;
        info.timeScript = clock;
        var mirror = p.Station.MirrorCamera.Object.AddComponent<zerkalo>();
        mirror.main_camera = p.Station.MirrorCamera;
        mirror.c_map = p.Station.MirrorCamera.cubeTarget;
        scene.Create("light_runner").AddComponent<light_effects>().frontRadar = train.Front;

        var marker = scene.Create("rotation_marker");
        marker.Node.position = new Vec3(LineLayout.ExitCurveEnd + 30, LineLayout.RailY, LineLayout.MainZ);
        var rp = marker.AddComponent<rotation_point>();
        rp.firstCar = train.HeadSlot;
        rp.secondCar = train.TrailSlot;
        var follower = p.Exit.AngarLightEffect.AddComponent<rotation>();
        follower.wayPointStart = p.Exit.WayPoints[0];
        follower.wayPointEnd = p.Exit.WayPoints[3];
    }
}
