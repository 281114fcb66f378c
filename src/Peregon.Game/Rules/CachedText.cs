using System.Collections.Concurrent;
using System.Globalization;

namespace Peregon.Game.Rules;

/// <summary>
/// Texts that change only with a whole number (scores, passenger counts, distances), built once per
/// value so that the per-frame read-outs allocate nothing. Safe from several threads at once: the
/// shared ones serve every runtime in the process, and runtimes may run side by side.
/// </summary>
internal sealed class CachedText
{
    private readonly string prefix;
    private readonly string suffix;
    private readonly ConcurrentDictionary<int, string> byValue = new();

    /// <summary>With <paramref name="madeAhead"/>, the texts of 0 to madeAhead − 1 are made at once, so a read-out that sweeps that range allocates nothing even the first time.</summary>
    public CachedText(string prefix = "", string suffix = "", int madeAhead = 0)
    {
        this.prefix = prefix;
        this.suffix = suffix;
        for (int i = 0; i < madeAhead; i++) For(i);
    }

    /// <summary>The prefix, the number in decimal and the suffix.</summary>
    public string For(int value)
    {
        if (byValue.TryGetValue(value, out var text)) return text;
        return byValue.GetOrAdd(value, prefix + value.ToString(CultureInfo.InvariantCulture) + suffix);
    }

    /// <summary>Plain decimal numbers, shared by every read-out that shows only the number.</summary>
    public static readonly CachedText Plain = new();
}
