namespace Peregon.Game.Review;

/// <summary>The seed a replay asks the next run scene to use instead of drawing its own; taken once.</summary>
public static class ReplaySeed
{
    private static int? pending;

    public static void Set(int seed) => pending = seed;

    public static int? Take()
    {
        var s = pending;
        pending = null;
        return s;
    }
}
