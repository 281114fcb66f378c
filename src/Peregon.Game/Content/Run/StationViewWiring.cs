using Peregon.Engine;
using Peregon.Game.Content.Line;

namespace Peregon.Game.Content.Run;

/// <summary>The station's fixed camera: at the far end of the platform, looking back at the arriving train; hidden until the station view.</summary>
public static class StationViewWiring
{
    public static SceneObject Build(Scene scene, LinePieces p)
    {
        var o = new SceneObject("station_camera", p.Station.Station);
        o.Node.localPosition = new Vec3(LineLayout.PlatformEnd + 4f, LineLayout.PlatformHeight + 2.6f, LineLayout.StationTrackZ + 4.2f);
        o.Node.localRotation = Quat.Euler(9, -101, 0);
        var cam = o.AddComponent<Camera>();
        cam.fieldOfView = 58;
        cam.nearClip = 0.1f;
        cam.farClip = 400f;
        cam.clearColor = scene.Runtime.Render.fogColor;
        // Over the train's own cameras while it is on.
        cam.depth = 3;
        o.SetActive(false);
        return o;
    }
}
