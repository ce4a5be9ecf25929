using System.Runtime;
using System.Runtime.InteropServices;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Gives the start-up's garbage back to the system, once, when the start's rasters are all made: one full,
/// compacting collection that also returns the freed managed memory (play allocates nothing, so no later
/// collection would), then glibc's <c>malloc_trim</c>, which hands the C heap's free pages back (the SVG parser's
/// native memory, the GL driver's temporary buffers). Where there is no glibc the second step is skipped.
/// </summary>
internal static partial class MemoryTrim
{
    private static int glibcMissing;

    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimCHeap();
    }

    private static void TrimCHeap()
    {
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref glibcMissing) != 0)
        {
            return;
        }
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Volatile.Write(ref glibcMissing, 1); // musl and others: nothing to ask
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
