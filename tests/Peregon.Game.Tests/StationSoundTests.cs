/*
 * Measures the generated hall loop straight from its samples, without booting a game. The samples
 * are copied once into a static array that the tests only read, and each test derives its own
 * figures from it: length, mean and peak, the jump at the seam, and the loudness second by second.
 */
using Peregon.Game.Content.Sounds;

namespace Peregon.Game.Tests;

/// <summary>The station hall's loop as made: a seamless, centred, steady ambience with headroom.</summary>
public class StationSoundTests
{
    private static readonly float[] S = StationSounds.Hall.Samples.ToArray();

    [Fact]
    public void The_loop_is_twelve_seconds_with_no_offset_and_headroom()
    {
        var clip = StationSounds.Hall;
        Assert.Equal((1, 12f), (clip.Channels, clip.Length));
        Assert.InRange(S.Average(), -0.002, 0.002);
        // The lower bound keeps the loop from being too faint, the upper one leaves room below
        // full scale.
        Assert.InRange(S.Max(MathF.Abs), 0.6f, 0.71f);
    }

    [Fact]
    public void The_seam_of_the_loop_is_no_bigger_a_step_than_the_sound_takes_anywhere_else()
    {
        var steps = new float[S.Length - 1];
        for (int i = 1; i < S.Length; i++) steps[i - 1] = MathF.Abs(S[i] - S[i - 1]);
        Array.Sort(steps);
        // The 99th percentile, not the maximum, so a few rare large jumps can't excuse an audible
        // click.
        float typical = steps[(int)(steps.Length * 0.99)];
        // When the loop restarts, the last sample is followed by the first.
        float seam = MathF.Abs(S[0] - S[^1]);
        Assert.True(seam <= typical, $"the seam steps {seam}, 99% of the steps are within {typical}");
        // And the ends belong to one sound: their levels match the middle's.
        double Rms(int from, int n) => Math.Sqrt(S.Skip(from).Take(n).Average(v => (double)v * v));
        int second = StationSounds.Hall.Frequency;
        Assert.InRange(Rms(S.Length - second, second) / Rms(0, second), 0.6, 1.6);
    }

    [Fact]
    public void The_hall_is_a_steady_murmur_every_second_of_the_loop()
    {
        int second = StationSounds.Hall.Frequency;
        // One level per second; the fixed 12 relies on the clip length checked above.
        var rms = Enumerable.Range(0, 12).Select(k => Math.Sqrt(S.Skip(k * second).Take(second).Average(v => (double)v * v))).ToArray();
        Assert.All(rms, r => Assert.InRange(r, 0.03, 0.4));
        Assert.True(rms.Max() / rms.Min() < 2.5, string.Join(", ", rms.Select(r => r.ToString("0.000"))));
    }
}
