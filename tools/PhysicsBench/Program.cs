using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.PhysicsBench;

// Steps a 50-body scene headless and reports the cost of a whole frame (the physics step dominates it).
// Usage: PhysicsBench [frames=10000] [warmup=5000]
// The warm-up lets the pools fill and lets the JIT finish optimising (a thousand frames pass before its
// background tiering catches up, which shows as a p99 twice as high).
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10_000;
int warmup = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5_000;

Scene scene = BenchScene.Build();
for (int i = 0; i < warmup; i++)
{
    scene.Step();
}

long beginsBefore = ContactTally.Begins;
long staysBefore = ContactTally.Stays;
long entersBefore = ContactTally.Enters;
var ticks = new long[frames];
int gcBefore = GC.CollectionCount(0);
long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
for (int i = 0; i < frames; i++)
{
    long start = Stopwatch.GetTimestamp();
    scene.Step();
    ticks[i] = Stopwatch.GetTimestamp() - start;
}
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
int collections = GC.CollectionCount(0) - gcBefore;

Array.Sort(ticks);
double Micros(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
double mean = 0;
foreach (long t in ticks)
{
    mean += Micros(t);
}
mean /= frames;

var inv = CultureInfo.InvariantCulture;
Console.WriteLine(string.Format(inv, "PhysicsBench: {0} bodies, {1} frames after {2} warm-up frames", BenchScene.BodyCount, frames, warmup));
Console.WriteLine(string.Format(inv, "  per frame: median {0:F1} us, p99 {1:F1} us, max {2:F1} us, mean {3:F1} us",
    Micros(ticks[frames / 2]), Micros(ticks[(int)(frames * 0.99)]), Micros(ticks[^1]), mean));
Console.WriteLine(string.Format(inv, "  allocated: {0} bytes in total, {1:F3} bytes per frame; gen-0 collections: {2}",
    allocated, (double)allocated / frames, collections));
Console.WriteLine(string.Format(inv, "  deliveries per frame: {0:F1} begins, {1:F1} persists, {2:F2} triggers entered",
    (double)(ContactTally.Begins - beginsBefore) / frames, (double)(ContactTally.Stays - staysBefore) / frames,
    (double)(ContactTally.Enters - entersBefore) / frames));
scene.Close();
