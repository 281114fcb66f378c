/*
 * Builds a floor and a cube under two lights in fog, a panel of labels and one button, then
 * connects the interactive parts through a DemoController. The controller receives the button, the
 * status label, the sound player, the click sound and the cube's node; the rest of the scenery is
 * not handed to it. Ambient light and fog are set on the runtime's render settings and not on a
 * scene object. The captions carry their languages directly, so the settings are not read.
 */
using Peregon.Engine;
using Peregon.Game.Content.Meshes;
using Peregon.Game.Content.Sounds;
using Peregon.Game.Content.Textures;
using Peregon.Game.Content.Ui;
using Peregon.Game.Demo;

namespace Peregon.Game.Content.Scenes;

/// <summary>A small lit, fogged, textured scene with a button and labels in both languages.</summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Build(Scene scene)
    {
        var rt = scene.Runtime;
        rt.Render.ambientLight = new Color(0.25f, 0.27f, 0.32f);
        rt.Render.ambientIntensity = 1f;
        rt.Render.fog = true;
        rt.Render.fogColor = new Color(0.05f, 0.06f, 0.08f);
        // Fog begins 8 units away. The camera is about 6 from the cube, which stays clear, while
        // the floor's far edge, 34 ahead in z, lies well inside the 8 to 40 band.
        rt.Render.fogStart = 8f;
        rt.Render.fogEnd = 40f;

        var camera = scene.Create("Main Camera");
        camera.Node.position = new Vec3(0, 2.2f, -6f);
        camera.Node.rotation = Quat.Euler(14, 0, 0);
        var cam = camera.AddComponent<Camera>();
        // The background takes the fog's colour so that distant surfaces fade into it without a
        // visible edge; the fog colour must therefore be set first.
        cam.clearColor = rt.Render.fogColor;
        cam.fieldOfView = 55;

        var sun = scene.Create("Directional light");
        sun.Node.rotation = Quat.Euler(50, 30, 0);
        var sunLight = sun.AddComponent<LightSource>();
        sunLight.kind = LightKind.Directional;
        sunLight.intensity = 0.8f;
        sunLight.color = new Color(1f, 0.95f, 0.85f);

        var lamp = scene.Create("Lamp");
        lamp.Node.position = new Vec3(-2.5f, 3f, -1.5f);
        var lampLight = lamp.AddComponent<LightSource>();
        lampLight.kind = LightKind.Point;
        // The lamp hangs about 3.5 units from the cube's centre, well within this range.
        lampLight.range = 9f;
        lampLight.intensity = 1.2f;
        lampLight.color = new Color(1f, 0.7f, 0.4f);

        var floorTex = TextureKit.Tiles("demo_floor", 256, 8, new Color(0.55f, 0.56f, 0.6f), new Color(0.2f, 0.2f, 0.22f));
        var floor = scene.Create("Floor");
        var fb = new MeshBuilder();
        // The box is 0.1 thick and centred at -0.05, which puts its top at height 0. In z it runs
        // from -12 to 28, so it also passes under the camera at -6.
        fb.Box(new Vec3(0, -0.05f, 8f), new Vec3(20, 0.1f, 40), uvPerUnit: 0.25f);
        var floorView = floor.AddComponent<MeshView>();
        floorView.mesh = fb.Build("demo_floor");
        floorView.material = new Material("floor") { mainTexture = floorTex };

        var cubeTex = TextureKit.Tiles("demo_cube", 128, 4, new Color(0.85f, 0.2f, 0.18f), new Color(0.95f, 0.95f, 0.95f), seed: 3);
        var cube = scene.Create("Cube");
        // The mesh is 2 high and centred on its own origin, so raising the node by 1 rests the
        // cube on the floor.
        cube.Node.position = new Vec3(0, 1f, 0);
        var cb = new MeshBuilder();
        cb.Box(Vec3.zero, new Vec3(2, 2, 2));
        var cubeView = cube.AddComponent<MeshView>();
        cubeView.mesh = cb.Build("demo_cube");
        cubeView.material = new Material("cube") { mainTexture = cubeTex };

        var audio = scene.Create("Audio");
        // The player gets no clip here; the click sound goes to the controller separately.
        var player = audio.AddComponent<SoundPlayer>();

        var canvas = UiKit.Canvas(scene, "Canvas");
        var panel = UiKit.Image(canvas, "Panel", new Vec2(0, 1), new Vec2(40, -40), new Vec2(760, 330), UiKit.Panel);
        // Label offsets count from the panel's top left corner, with negative y going down. The
        // last one starts at 230 and is 56 high, so it ends at 286 of the panel's 330.
        UiKit.Label(panel.Object, "Title", new Vec2(0, 1), new Vec2(30, -20), new Vec2(700, 70), "Перегон · 区间", 52, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(panel.Object, "Russian", new Vec2(0, 1), new Vec2(30, -100), new Vec2(700, 56), "Осторожно, двери закрываются", 36, TextAnchor.MiddleLeft);
        UiKit.Label(panel.Object, "Chinese", new Vec2(0, 1), new Vec2(30, -160), new Vec2(700, 56), "车门即将关闭，请注意安全", 36, TextAnchor.MiddleLeft);
        var status = UiKit.Label(panel.Object, "Status", new Vec2(0, 1), new Vec2(30, -230), new Vec2(700, 56), "Нажмите кнопку · 请按按钮", 30, TextAnchor.MiddleLeft,
            color: new Color(0.7f, 0.85f, 1f));
        var button = UiKit.Button(canvas, "Button", new Vec2(0.5f, 0), new Vec2(0, 60), new Vec2(420, 110), "Пуск · 启动", new[] { Key.Space, Key.Enter }, 40,
            UiKit.Accent);

        // Created last because its fields take objects made above.
        var controller = scene.Create("Demo").AddComponent<DemoController>();
        controller.button = button;
        controller.status = status;
        controller.sound = player;
        controller.click = Synth.Click();
        controller.cube = cube.Node;
    }
}
