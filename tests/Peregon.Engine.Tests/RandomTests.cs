/*
 * Checks that EngineRandom repeats its sequence for a given seed and that its ranges keep to their
 * bounds. Whole-number ranges leave out the maximum, while float ranges may touch both ends and
 * accept them reversed. The range tests draw many values from fixed seeds, so their outcome is the
 * same in every run.
 */
namespace Peregon.Engine.Tests;

public class RandomTests
{
    /// <summary>
    /// Mixes whole numbers, floats and value in one sequence, so a difference in how any of the
    /// three advances the generator shows up as well.
    /// </summary>
    private static List<float> Draw(EngineRandom r, int n)
    {
        var values = new List<float>();
        for (int i = 0; i < n; i++)
        {
            values.Add(r.Range(0, 1000));
            values.Add(r.Range(-1f, 1f));
            values.Add(r.value);
        }
        return values;
    }

    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        Assert.Equal(Draw(new EngineRandom(42), 50), Draw(new EngineRandom(42), 50));
        Assert.NotEqual(Draw(new EngineRandom(42), 50), Draw(new EngineRandom(43), 50));

        var r = new EngineRandom(7);
        var first = Draw(r, 20);
        // The generator has already been used, so equal output proves that Reseed puts back its
        // whole state.
        r.Reseed(7);
        Assert.Equal(first, Draw(r, 20));
        Assert.Equal(7, r.Seed);
    }

    [Fact]
    public void The_runtime_random_follows_its_seed()
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        Assert.Equal(1, a.Runtime.Random.Seed);
        Assert.Equal(Draw(a.Runtime.Random, 20), Draw(b.Runtime.Random, 20));
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(-3, 3)]
    [InlineData(10, 11)]
    [InlineData(0, 6)]
    public void Range_of_whole_numbers_covers_min_and_never_reaches_max(int min, int max)
    {
        var r = new EngineRandom(1);
        var seen = new HashSet<int>();
        // The widest row has only six values, so 2000 draws leave ample room for each to appear.
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Every value of a small range comes up, the minimum included.
        Assert.Equal(max - min, seen.Count);
        Assert.Contains(min, seen);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-5f, 5f)]
    [InlineData(100f, 100.001f)]
    [InlineData(3f, -3f)]   // reversed ends still mean the range between them
    public void Range_of_floats_stays_in_the_closed_range(float a, float b)
    {
        var r = new EngineRandom(3);
        float lo = MathF.Min(a, b), hi = MathF.Max(a, b);
        // Start beyond either end, so the first draw replaces both.
        float seenLo = float.MaxValue, seenHi = float.MinValue;
        for (int i = 0; i < 5000; i++)
        {
            float v = r.Range(a, b);
            Assert.InRange(v, lo, hi);
            seenLo = MathF.Min(seenLo, v);
            seenHi = MathF.Max(seenHi, v);
        }
        // Spread over the range, not stuck at one end.
        Assert.True(seenLo < lo + (hi - lo) * 0.01f);
        // For -5 to 5 the outer hundredth is 0.1 wide, so some draw must exceed 4.9.
        Assert.True(seenHi > hi - (hi - lo) * 0.01f);
    }

    [Fact]
    public void Empty_ranges_give_their_minimum()
    {
        var r = new EngineRandom(1);
        Assert.Equal(5, r.Range(5, 5));
        // With whole numbers a maximum below the minimum counts as empty and gives the first
        // argument; it is not swapped as the float ends are.
        Assert.Equal(5, r.Range(5, 2));
        Assert.Equal(5f, r.Range(5f, 5f));
    }
}
