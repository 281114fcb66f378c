using System.Runtime;
using Peregon.Desktop.Window;

namespace Peregon.Desktop.Tests;

/// <summary>The trim after a scene's build: the holes a build leaves in the large-object heap are closed.</summary>
[Collection(MemoryTrimCollection.Name)]
public class MemoryTrimTests
{
    private const int Arrays = 64, ArrayBytes = 1 << 20;

    private static long LargeHeapFragmentation() => GC.GetGCMemoryInfo(GCKind.FullBlocking).GenerationInfo[3].FragmentationAfterBytes;

    [Fact]
    public void Holes_left_in_the_large_object_heap_are_closed()
    {
        // As a build does: many large arrays, every other one dropped, the rest kept.
        var all = new byte[Arrays][];
        for (int i = 0; i < Arrays; i++) all[i] = new byte[ArrayBytes];
        var kept = new List<byte[]>();
        for (int i = 0; i < Arrays; i += 2) kept.Add(all[i]);
        Array.Clear(all);

        // A full collection that does not compact leaves the dropped arrays as holes between the kept ones.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.Default;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        long holes = LargeHeapFragmentation();
        Assert.True(holes >= Arrays / 2 * (long)ArrayBytes * 3 / 4, $"the fixture left only {holes} bytes of holes");

        MemoryTrim.Now();
        long after = LargeHeapFragmentation();
        Assert.True(after < holes / 8, $"holes of {holes} bytes before the trim, {after} after");
        Assert.Equal(Arrays / 2, kept.Count(a => a.Length == ArrayBytes));
        GC.KeepAlive(kept);
    }
}

/// <summary>Collections forced by the test above are the process's: it runs alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryTrimCollection
{
    public const string Name = "memory trim";
}
