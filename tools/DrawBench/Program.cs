/*
 * Measures the cost of drawing a generated scene in a window. Main reads the options, has
 * BenchScene build the scene and runs the host unthrottled; the AfterFrame callback does the
 * measuring. Frames before the warm-up mark are ignored, the frame at the mark sets the allocation
 * baselines, and later ones are recorded. The report is printed once the host has closed.
 */
using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Logging;

namespace Valtorin.Tools.DrawBench;

/// <summary>
/// Window drawing benchmark: a scene of sprites and labels drawn as fast as the machine allows, measuring the draw
/// cost per frame and the bytes allocated per frame on the game thread. Run it under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project tools/DrawBench -- --frames 2000</c>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 1200, sprites = 500, labels = 20, warmUp = 120, width = 1280, height = 720, distinct = 0;
        string? screenshot = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // Handled before the parse below, because its value is a file name and not a number.
            if (args[i] == "--screenshot")
            {
                screenshot = args[i + 1];
                continue;
            }
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--frames": frames = v; break;
                case "--sprites": sprites = v; break;
                case "--labels": labels = v; break;
                case "--warmup": warmUp = v; break;
                case "--width": width = v; break;
                case "--height": height = v; break;
                case "--distinct": distinct = v; break;
                default:
                    Console.Error.WriteLine("usage: DrawBench [--frames N] [--sprites N] [--labels N] [--warmup N] [--width W] [--height H] [--distinct N] [--screenshot FILE]");
                    return 2;
            }
        }
        var console = new ConsoleLogSink();
        Log.AddSink(console);

        var input = new WindowInputSource(); // sampled every frame like the game's, so its cost and allocations count
        var scene = new Scene(new SceneServices { InputSource = input });
        LabelGrid grid = BenchScene.Build(scene, sprites, labels, distinct);
        (string? font, string? bold) = WindowFonts.Find(BenchScene.FindRepoFolder("src/Game/Assets/Fonts"));
        // The warm-up is added on top, so a longer one does not eat into the measured frames.
        var options = new HostOptions { Width = width, Height = height, Frames = warmUp + frames };
        if (screenshot != null)
        {
            // Taken at the frame that sets the baselines, whose own times are not recorded.
            options.Screenshots.Add(new ScreenshotRequest(warmUp, screenshot));
        }
        // Both buffers are made before the run, so that recording a sample does not show up in the
        // allocations being measured.
        var draw = new FrameStats(frames);
        var whole = new FrameStats(frames);
        long allocatedAtStart = 0;
        int gen0AtStart = 0;
        long last = Stopwatch.GetTimestamp();
        long lastAllocated = 0;
        int allocatingFrames = 0;
        long firstAllocatingFrame = 0;
        int spritesDrawn = 0;
        using (var host = new WindowHost(scene, options, input, font, bold, unthrottled: true))
        {
            host.AfterFrame = frame =>
            {
                long now = Stopwatch.GetTimestamp();
                if (frame == warmUp)
                {
                    // Counts the calling thread's allocations only, so the callback has to run on
                    // the thread that updates and draws.
                    allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                    gen0AtStart = GC.CollectionCount(0);
                    lastAllocated = allocatedAtStart;
                }
                else if (frame > warmUp)
                {
                    // A tick is 100 ns, so this gives microseconds: 12,345 ticks become 1234.5.
                    draw.Add(host.LastDrawTime.Ticks * 1e6 / TimeSpan.TicksPerSecond);
                    whole.Add(Stopwatch.GetElapsedTime(last, now).Ticks * 1e6 / TimeSpan.TicksPerSecond);
                    long a = GC.GetAllocatedBytesForCurrentThread();
                    // The counter only grows, so any difference means that something was allocated
                    // since the last callback.
                    if (a != lastAllocated)
                    {
                        allocatingFrames++;
                        // Zero stands for none yet, which works because recorded frames come after
                        // the warm-up mark.
                        firstAllocatingFrame = firstAllocatingFrame == 0 ? frame : firstAllocatingFrame;
                    }
                    lastAllocated = a;
                }
                spritesDrawn = host.LastSpritesDrawn;
                // Takes the time read at the top of the callback, so the next whole-frame sample
                // runs from callback to callback and leaves no gap uncounted.
                last = now;
                // Gives the labels new numbers for the next draw, so their text has to be built
                // and laid out afresh rather than repeated.
                grid.Frame = frame;
                return true;
            };
            host.RunUntilQuit();
        }
        // Up to the last frame: closing the window (content, disposals) is not a frame's cost.
        long allocated = lastAllocated - allocatedAtStart;
        int gen0 = GC.CollectionCount(0) - gen0AtStart;
        Console.WriteLine($"DrawBench: {sprites} sprites ({spritesDrawn} on screen), {labels} labels, {width}x{height}, {draw.Count} frames after {warmUp} warm-up");
        Console.WriteLine($"  draw cost per frame (world + labels, CPU):  median {draw.Percentile(50):F0} us   p99 {draw.Percentile(99):F0} us");
        Console.WriteLine($"  whole frame (update, draw, present):        median {whole.Percentile(50):F0} us   p99 {whole.Percentile(99):F0} us");
        // The divisor is at least 1, so a run that ends before any frame is recorded prints zero
        // instead of dividing by it.
        Console.WriteLine($"  allocated on the game thread:               {allocated / (double)Math.Max(1, draw.Count):F1} bytes per frame ({allocated} bytes in all, {gen0} gen-0 collections; {allocatingFrames} frames allocated anything{(allocatingFrames > 0 ? $", the first {firstAllocatingFrame}" : "")})");
        Log.RemoveSink(console);
        return 0;
    }
}
