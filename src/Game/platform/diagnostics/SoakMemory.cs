using System.Globalization;
using Valtorin.Engine.Core;

namespace Valtorin.Platform.Diagnostics;

/// <summary>The soak's memory checkpoints: managed heap after a full collection, working set, and the counts that
/// must not grow with the length of a run (objects, components, running sequences).</summary>
public sealed class SoakMemory
{
    private long startHeap, firstHeap, lastHeap;
    private double startWorkingSet, firstWorkingSet, endWorkingSet;
    private int firstObjects, firstComponents, firstSequences, lastObjects, lastComponents, lastSequences;
    private int checkpoints;
    private readonly List<long> heaps = new();

    public void Start(Scene scene)
    {
        startHeap = GC.GetTotalMemory(forceFullCollection: true);
        startWorkingSet = ProcessFacts.WorkingSetMb();
        firstHeap = lastHeap = startHeap;
        firstObjects = lastObjects = scene.Objects.Count;
        firstComponents = lastComponents = scene.Components.Count;
        firstSequences = lastSequences = scene.Sequences.RunningCount;
    }

    /// <summary>Null while nothing grows; else what grew, from the first checkpoint to this one.</summary>
    public string? Checkpoint(Scene scene)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        int objects = scene.Objects.Count;
        int components = scene.Components.Count;
        int sequences = scene.Sequences.RunningCount;
        checkpoints++;
        heaps.Add(heap);
        if (checkpoints == 1)
        {
            firstHeap = heap;
            firstWorkingSet = ProcessFacts.WorkingSetMb();
            firstObjects = objects;
            firstComponents = components;
            firstSequences = sequences;
        }
        lastHeap = heap;
        lastObjects = objects;
        lastComponents = components;
        lastSequences = sequences;
        if (heap - firstHeap > SoakRun.HeapGrowthLimitBytes)
        {
            return string.Format(CultureInfo.InvariantCulture, "no memory growth: the managed heap grew from {0:F2} MB to {1:F2} MB",
                Mb(firstHeap), Mb(heap));
        }
        // A run may be between blocks or mid-jump at one checkpoint and not at another: allow the difference of
        // one course (three blocks' objects), never steady growth.
        if (objects > firstObjects + 200 || components > firstComponents + 400 || sequences > firstSequences + 32)
        {
            return string.Format(CultureInfo.InvariantCulture,
                "work does not grow with the run: objects {0} -> {1}, components {2} -> {3}, running sequences {4} -> {5}",
                firstObjects, objects, firstComponents, components, firstSequences, sequences);
        }
        return null;
    }

    public void End(Scene scene)
    {
        endWorkingSet = ProcessFacts.WorkingSetMb();
        if (checkpoints == 0)
        {
            lastHeap = GC.GetTotalMemory(forceFullCollection: true);
            lastObjects = scene.Objects.Count;
            lastComponents = scene.Components.Count;
            lastSequences = scene.Sequences.RunningCount;
        }
    }

    public string Summary() => string.Format(CultureInfo.InvariantCulture,
        "memory: managed heap {0:F2} MB at start, {1:F2} MB at the first checkpoint, {2:F2} MB at the end; working set {3:F1} MB at start, "
        + "{4:F1} MB at the first checkpoint, {5:F1} MB at the end, peak {6:F1} MB; objects {7} -> {8}, components {9} -> {10}, "
        + "running sequences {11} -> {12} ({13} checkpoints, every {14} frames)",
        Mb(startHeap), Mb(firstHeap), Mb(lastHeap), startWorkingSet, checkpoints > 0 ? firstWorkingSet : startWorkingSet, endWorkingSet,
        ProcessFacts.PeakWorkingSetMb(), firstObjects, lastObjects, firstComponents, lastComponents, firstSequences, lastSequences,
        checkpoints, SoakRun.CheckpointFrames) + HeapTrend();

    /// <summary>The heap at every checkpoint, to see a trend that stays under the limit.</summary>
    private string HeapTrend()
    {
        if (heaps.Count == 0)
        {
            return "";
        }
        var parts = new string[heaps.Count];
        for (int i = 0; i < heaps.Count; i++)
        {
            parts[i] = Mb(heaps[i]).ToString("F2", CultureInfo.InvariantCulture);
        }
        return "; heap by checkpoint (MB): " + string.Join(" ", parts);
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);
}
