using Peregon.Engine;
using Peregon.Game.Content.Line;
using Peregon.Game.Models;
using Peregon.Testing.Drive;
using Sample = Peregon.Testing.Drive.AmbienceTrace.Sample;

namespace Peregon.Game.Tests;

/// <summary>
/// The light and the station sound along the whole of line 1, from the depot's hand-over to the end,
/// with each model: the ambient colour and the station player's volume sampled in every frame of the
/// careful drive and their profile checked against the pieces' markers.
/// </summary>
public class StationLightsLineTests
{
    public static TheoryData<string> Models => new(TrainCatalogue.Ids);

    private static readonly Color DimYellow = new(0.704f, 0.704f, 0.3209412f);

    private static float Grey(Color c) => (c.r + c.g + c.b) / 3;

    /// <summary>The runs of consecutive samples for which <paramref name="inside"/> holds.</summary>
    private static List<List<Sample>> Passages(IReadOnlyList<Sample> samples, Func<Sample, bool> inside)
    {
        var runs = new List<List<Sample>>();
        List<Sample>? run = null;
        foreach (var s in samples)
        {
            if (inside(s)) (run ??= new List<Sample>()).Add(s);
            else if (run is not null) { runs.Add(run); run = null; }
        }
        if (run is not null) runs.Add(run);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Each_lit_stretch_of_the_straight_tunnels_rises_to_white_and_the_running_between_is_dark(string model)
    {
        var samples = CarefulDrives.Of(model).Ambience.Samples;
        float half = LineLayout.StraightLength / 2;
        var tunnels = Passages(samples, s => s.FromStraight >= -half && s.FromStraight <= half);
        // Line 1 has seven straight tunnels.
        Assert.Equal(7, tunnels.Count);
        foreach (var tunnel in tunnels)
        {
            foreach (var (lightIn, lightOut) in new[] { (LineLayout.StraightLightIn1, LineLayout.StraightLightOut1), (LineLayout.StraightLightIn2, LineLayout.StraightLightOut2) })
            {
                var before = tunnel.Where(s => s.FromStraight < lightIn).ToList();
                var lit = tunnel.Where(s => s.FromStraight >= lightIn + 4 && s.FromStraight <= lightOut).ToList();
                Assert.NotEmpty(lit);
                // Dark as the stretch begins, white along it.
                if (before.Count > 0) Assert.True(Grey(before[^1].Ambient) < 0.05f, $"{model}: {before[^1]} before the stretch at {lightIn}");
                Assert.All(lit, s => Assert.True(Grey(s.Ambient) >= 0.99f && Grey(s.Ambient) <= 1.01f, $"{model}: {s} in the stretch {lightIn}..{lightOut}"));
            }
            // The running between the stretches, and after the second one, is dark.
            var dark = tunnel.Where(s => (s.FromStraight >= LineLayout.StraightLightOut1 + 4 && s.FromStraight <= LineLayout.StraightLightIn2)
                                         || s.FromStraight >= LineLayout.StraightLightOut2 + 4).ToList();
            Assert.NotEmpty(dark);
            Assert.All(dark, s => Assert.True(Grey(s.Ambient) <= 0.01f, $"{model}: {s} between the lit stretches"));
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_lit_hall_of_each_turning_tunnel_glows_dim_yellow_and_darkens_behind(string model)
    {
        var samples = CarefulDrives.Of(model).Ambience.Samples;
        // The lit stretch: its markers' x range (the piece moves, so it is taken from the samples' own measures).
        var halls = Passages(samples, s => s.FromTurnIn >= -20 && s.FromTurnOut <= 30);
        Assert.Equal(2, halls.Count);
        foreach (var hall in halls)
        {
            var before = hall.Where(s => s.FromTurnIn < 0).ToList();
            var lit = hall.Where(s => s.FromTurnIn >= 4 && s.FromTurnOut <= 0).ToList();
            var after = hall.Where(s => s.FromTurnOut >= 4).ToList();
            Assert.NotEmpty(before);
            Assert.NotEmpty(lit);
            Assert.NotEmpty(after);
            Assert.True(Grey(before[^1].Ambient) < 0.05f, $"{model}: {before[^1]} before the hall");
            Assert.All(lit, s => Assert.True(Close(s.Ambient, DimYellow, 0.01f), $"{model}: {s} in the hall"));
            Assert.All(after, s => Assert.True(Grey(s.Ambient) <= 0.01f, $"{model}: {s} past the hall"));
        }
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_platform_brightens_to_white_with_the_station_sound_at_0_7_at_the_stop_and_both_gone_35_units_behind(string model)
    {
        var samples = CarefulDrives.Of(model).Ambience.Samples;
        float platform = LineLayout.PlatformEnd - LineLayout.PlatformStart;
        var stops = Passages(samples, s => s.FromInPoint >= 0 && s.FromOutPoint <= 45);
        Assert.Equal(10, stops.Count);
        foreach (var stop in stops)
        {
            var along = stop.Where(s => s.FromInPoint <= platform).ToList();
            // Dark as the front reaches the platform; near white once it has run 20 units along it.
            Assert.True(Grey(along[0].Ambient) < 0.05f, $"{model}: {along[0]} at the platform's start");
            Assert.All(along.Where(s => s.FromInPoint >= 21), s => Assert.True(Grey(s.Ambient) >= 0.99f && Grey(s.Ambient) <= 1.01f, $"{model}: {s} on the platform"));
            // The sound plays along the platform and stands at about 0.7 while the train stops.
            var standing = along.Where(s => s.Speed == 0).ToList();
            Assert.NotEmpty(standing);
            Assert.All(standing, s => Assert.True(s.Playing && s.Volume >= 0.69f && s.Volume <= 0.72f, $"{model}: {s} at the stop"));
            // Behind the platform both fade out and are gone by 35 units.
            var behind = stop.Where(s => s.FromOutPoint >= 0 && s.FromOutPoint < 35).ToList();
            Assert.NotEmpty(behind);
            for (int i = 1; i < behind.Count; i++)
            {
                Assert.True(behind[i].Volume <= behind[i - 1].Volume + 1e-6f, $"{model}: the sound rises behind the platform at {behind[i]}");
                Assert.True(Grey(behind[i].Ambient) <= Grey(behind[i - 1].Ambient) + 1e-6f, $"{model}: the light rises behind the platform at {behind[i]}");
            }
        }
        // From 35 units behind a platform until the next one, and before the first: silent and stopped
        // (the frame in which the front crosses the mark may run the lights before the train moves).
        const float frame = 0.3f;
        var away = samples.Where(s => s.FromOutPoint >= 35 + frame || s.FromInPoint < 0).ToList();
        Assert.NotEmpty(away);
        Assert.All(away, s => Assert.True(s.Volume == 0 && !s.Playing, $"{model}: {s} away from a platform"));
        // The first 35 units behind each platform end dark (the next tunnel's first stretch is further on).
        Assert.All(samples.Where(s => s.FromOutPoint >= 35 && s.FromOutPoint <= 45), s => Assert.True(Grey(s.Ambient) <= 0.01f, $"{model}: {s}"));
    }

    private static bool Close(Color a, Color b, float tol) =>
        MathF.Abs(a.r - b.r) <= tol && MathF.Abs(a.g - b.g) <= tol && MathF.Abs(a.b - b.b) <= tol;
}
