using Peregon.Engine;

namespace Peregon.Game.Ambience;

/// <summary>
/// The station mirror: while the stored setting "glassActive" is 1, the mirror's camera renders the
/// scene into its cube map every frame, all six faces. The setting is read afresh every frame, so a
/// change takes effect at once.
/// </summary>
public class zerkalo : Component
{
    public Camera? main_camera;
    public CubeTarget? c_map;

    public override void Update()
    {
        if (Settings.GetInt("glassActive", 0) != 1) return;
        if (main_camera is null || c_map is null) return;
        if (main_camera.cubeTarget != c_map) main_camera.cubeTarget = c_map;
        c_map.RequestRender();
    }
}
