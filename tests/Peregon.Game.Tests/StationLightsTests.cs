using Peregon.Engine;
using Peregon.Game.Ambience;
using Peregon.Game.Core;
using Peregon.Testing;

namespace Peregon.Game.Tests;

/// <summary>
/// The station lights and sounds on a small line of markers, with the front placed and the speed set
/// by the test: the edge cases of the fades. The whole line as a player drives it is checked in
/// <see cref="StationLightsLineTests"/>.
/// </summary>
public sealed class StationLightsTests : IDisposable
{
    // The markers, in world x.
    private const float In1 = 100, Out1 = 200, In2 = 300, Out2 = 400;
    // The turning tunnel's stretch lies past the station, so it stays out of the other cases.
    private const float TurnIn = 8000, TurnOut = 8100;
    private const float FOut = -1000, SIn = -900, SOut = -800;
    private const float InPoint = 5000, OutPoint = 5090;

    private readonly GameHarness h;
    private light_and_sound_station lights = null!;
    private train_controller motion = null!;
    private SoundPlayer audio = null!;
    private Node front = null!;

    public StationLightsTests()
    {
        h = FixtureScene.Boot(scene =>
        {
            Node M(string name, float x)
            {
                var o = scene.Create(name);
                o.Node.position = new Vec3(x, 0, 0);
                return o.Node;
            }
            front = M("front", 0);
            var train = scene.Create("train");
            motion = train.AddComponent<train_controller>();
            // The speed is the test's: the motion itself stays off.
            motion.Enabled = false;
            var station = scene.Create("station_audio");
            audio = station.AddComponent<SoundPlayer>();
            audio.clip = new SoundClip("hall", 44100, 1, 44100);
            audio.loop = true;
            audio.Volume = 0;
            lights = scene.Create("station_lights").AddComponent<light_and_sound_station>();
            lights.frontTrainRadar = front;
            lights.trCtrlScript = motion;
            lights.tunnelStrFirstLightIn = M("in1", In1);
            lights.tunnelStrFirstLightOut = M("out1", Out1);
            lights.tunnelStrSecondLightIn = M("in2", In2);
            lights.tunnelStrSecondLightOut = M("out2", Out2);
            lights.tunnelTurnLightIn = M("turnIn", TurnIn);
            lights.tunnelTurnLightOut = M("turnOut", TurnOut);
            lights.oborotFLightOut = M("fOut", FOut);
            lights.oborotSLightIn = M("sIn", SIn);
            lights.oborotSLightOut = M("sOut", SOut);
            lights.inPoint = M("inPoint", InPoint);
            lights.outPoint = M("outPoint", OutPoint);
            lights.generalStationAudio = audio;
        });
        h.Runtime.Render.ambientLight = new Color(0.6f, 0.5f, 0.2f);
    }

    public void Dispose() => h.Dispose();

    private Color Ambient => h.Runtime.Render.ambientLight;

    /// <summary>Runs the front from <paramref name="from"/> at <paramref name="speed"/> units a second for <paramref name="frames"/> frames, the way the train moves it.</summary>
    private void Run(float from, float speed, int frames)
    {
        motion.expFloat = speed;
        front.position = new Vec3(from, 0, 0);
        for (int i = 0; i < frames; i++)
        {
            h.Step();
            front.position += new Vec3(speed * h.FrameStep, 0, 0);
        }
    }

    /// <summary>Holds the front at <paramref name="x"/> with the speed reading <paramref name="speed"/>.</summary>
    private void Hold(float x, float speed, int frames)
    {
        motion.expFloat = speed;
        front.position = new Vec3(x, 0, 0);
        h.Step(frames);
    }

    /// <summary>Runs past the second stretch, so the straight tunnel's factor has sunk below 0 and writes nothing more.</summary>
    private void SinkTheStraightFactor() => Run(Out2 + 1, 6, 10);

    private static void Grey(float expected, Color c, float tol) =>
        Assert.True(MathF.Abs(c.r - expected) <= tol && MathF.Abs(c.g - expected) <= tol && MathF.Abs(c.b - expected) <= tol && c.a == 1, $"expected grey {expected} ± {tol}, got {c}");

    [Fact]
    public void A_run_along_the_straight_tunnel_lights_each_stretch_at_0_3_a_unit_and_darkens_between_and_after()
    {
        lights.canOborotAffect = false;
        // 1.5 units into the first stretch at 6 units a second: 0.45 of the way to white.
        Run(In1, 6, 15);
        Grey(0.45f, Ambient, 0.01f);
        Run(In1 + 1.5f, 6, 60);
        Grey(1, Ambient, 0.02f);
        // Between the stretches it falls at the same rate.
        Run(Out1 + 0.5f, 6, 10);
        Grey(1 - 0.3f * 1f, Ambient, 0.04f);
        // After the second stretch it falls at 0.5 a unit: gone in 2 units.
        Run(In2 + 1, 6, 60);
        Grey(1, Ambient, 0.02f);
        Run(Out2 + 0.5f, 6, 10);
        Grey(0.5f, Ambient, 0.04f);
    }

    [Fact]
    public void A_standing_train_freezes_the_light_and_the_station_sound_where_they_are()
    {
        lights.canOborotAffect = false;
        Run(In1, 6, 10);
        var lit = Ambient;
        Assert.InRange(lit.r, 0.2f, 0.4f);
        Hold(front.position.x, 0, 120);
        Assert.Equal(lit, Ambient);

        // On the platform: the sound keeps playing at the volume it had.
        Run(InPoint, 6, 20);
        float volume = audio.Volume;
        var platform = Ambient;
        Assert.True(audio.IsPlaying);
        Assert.InRange(volume, 0.05f, 0.2f);
        Hold(front.position.x, 0, 300);
        Assert.True(audio.IsPlaying);
        Assert.Equal(volume, audio.Volume);
        Assert.Equal(platform, Ambient);
    }

    [Fact]
    public void With_the_light_already_white_the_platform_does_not_brighten_but_the_sound_still_rises_to_0_7()
    {
        lights.canOborotAffect = false;
        SinkTheStraightFactor();
        h.Runtime.Render.ambientLight = Color.white;
        Run(InPoint, 8, 60 * 10);
        Assert.Equal(Color.white, Ambient);
        Assert.InRange(audio.Volume, 0.7f, 0.71f);
        // The grey level never climbed: once the front leaves the platform its fade starts from nothing.
        Run(OutPoint + 0.5f, 8, 2);
        Grey(0, Ambient, 0.02f);
    }

    [Fact]
    public void Past_the_second_stretch_the_straight_factor_sinks_below_0_and_then_nothing_writes_the_light()
    {
        lights.canOborotAffect = false;
        Run(In2, 6, 60);
        Run(Out2, 6, 60);
        Grey(0, Ambient, 0);
        // The ramp has stopped: a colour set now stays, here and far down the line.
        var marked = new Color(0.9f, 0.1f, 0.1f);
        h.Runtime.Render.ambientLight = marked;
        Run(Out2 + 20, 6, 30);
        Assert.Equal(marked, Ambient);
        Run(3000, 6, 30);
        Assert.Equal(marked, Ambient);
        // Back in a stretch, it climbs from just below 0: the first frame is still black.
        Run(In1, 6, 1);
        Assert.True(Ambient.r < 0.01f, $"{Ambient}");
    }

    [Fact]
    public void In_the_saloon_view_no_fade_writes_the_light_but_the_station_still_stops_its_sound_and_resets()
    {
        lights.canOborotAffect = false;
        lights.canRendering = false;
        var before = Ambient;
        Run(In1, 6, 60);
        Assert.Equal(before, Ambient);
        Run(InPoint, 8, 60 * 10);
        Assert.Equal(before, Ambient);
        Assert.True(audio.IsPlaying);
        Assert.InRange(audio.Volume, 0.7f, 0.71f);
        Run(OutPoint + 35.5f, 8, 5);
        Assert.Equal(before, Ambient);
        Assert.False(audio.IsPlaying);
        Assert.Equal(0, audio.Volume);
        // Back in the cab view the next platform fades up from black: the grey level was reset.
        lights.canRendering = true;
        Run(InPoint, 8, 1);
        Grey(0, Ambient, 0.01f);
    }

    public static readonly TheoryData<string, float, float> Boundaries = new()
    {
        // Marker, front x, and the grey both blocks leave when they run in the same frame.
        { "first stretch's end", Out1, 0 },
        { "second stretch's start", In2, 0 },
        { "platform's end", OutPoint, 0 },
    };

    [Theory]
    [MemberData(nameof(Boundaries))]
    public void On_a_shared_boundary_both_blocks_run_and_the_later_one_writes_last(string marker, float x, float grey)
    {
        lights.canOborotAffect = false;
        // Each frame the first block adds a step and the second takes it away: the light stays dark.
        Hold(x, 9, 120);
        Grey(grey, Ambient, 0.001f);
        Assert.True(Ambient.a == 1, marker);
    }

    [Fact]
    public void Beside_the_depot_exit_the_turnaround_shades_the_light_from_dim_yellow_to_black()
    {
        var yellow = new Color(0.704f, 0.704f, 0.3209412f);
        Hold(FOut - 50, 6, 1);
        Assert.Equal(yellow, Ambient);
        // Over its first stretch the shade rises at 0.1 a unit: halfway to black 5 units in.
        Run(FOut, 6, 50);
        var half = Ambient;
        Assert.InRange(half.r, 0.704f * 0.5f - 0.02f, 0.704f * 0.5f + 0.02f);
        Assert.InRange(half.b, 0.321f * 0.5f - 0.02f, 0.321f * 0.5f + 0.02f);
        // On the next it comes back at 0.2 a unit, and past the last marker goes again.
        Run(SIn + 20, 6, 200);
        Assert.True(Ambient.r > 0.69f, $"{Ambient}");
        Run(SOut, 6, 100);
        Assert.True(Ambient.r < 0.01f, $"{Ambient}");
        // Once the turnaround has been placed at the end of the line, it touches nothing.
        lights.canOborotAffect = false;
        var marked = new Color(0.3f, 0.6f, 0.9f);
        h.Runtime.Render.ambientLight = marked;
        Run(FOut - 50, 6, 30);
        Assert.Equal(marked, Ambient);
    }

    [Fact]
    public void Outside_the_station_with_the_cab_view_on_the_last_tunnel_colour_and_the_shine_are_applied_every_frame()
    {
        // The turnaround's shine ramps to just past 1 beyond its last marker; then the first stretch lights to white.
        Run(SOut, 6, 60);
        Run(In1, 6, 60);
        lights.canSetMainColor = true;
        h.Runtime.Render.ambientLight = Color.red;
        h.Runtime.Render.ambientIntensity = 0.2f;
        // No ramp moves any more here, yet the colour and the intensity are put back.
        Hold(front.position.x, 6, 1);
        Grey(1, Ambient, 0.001f);
        Assert.InRange(h.Runtime.Render.ambientIntensity, 1f, 1.05f);
        // In the station zone the flag is cleared.
        Run(InPoint, 6, 2);
        Assert.False(lights.canSetMainColor);
    }
}
