using System.Runtime;
using System.Runtime.InteropServices;

namespace Peregon.Desktop.Window;

/// <summary>
/// Gives back what building a scene left behind. A build makes many large short-lived arrays (generated
/// textures, meshes, their upload buffers): the large-object heap is left with holes as big as what it
/// still holds, and the C heap (where the GL driver keeps its copies of the uploads) with freed pages it
/// keeps. Once a new scene has drawn its first frames, one compacting collection and a trim of the C heap
/// return them, so the working set of a run is what the run holds.
/// </summary>
internal static partial class MemoryTrim
{
    /// <summary>Frames drawn after a scene's activation before the trim: its first uploads are done by then.</summary>
    public const int FramesAfterActivation = 3;

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Compacts the managed heap, the large-object heap included, and trims the C heap where there is one to trim.</summary>
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
