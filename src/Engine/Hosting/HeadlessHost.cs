using System.Diagnostics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Hosting;

/// <summary>Runs the frame without a window or GPU, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    private readonly Scene scene;

    public HeadlessHost(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Real time from the host's start to the end of its first frame.</summary>
    public TimeSpan FirstFrameTime { get; private set; }

    /// <summary>Runs until the game quits or <paramref name="maxFrames"/> frames ran (0: no limit).
    /// <paramref name="afterFrame"/> runs after each frame (the bot, checks); it returns false to stop.</summary>
    public long Run(long maxFrames, Func<long, bool>? afterFrame = null)
    {
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (!scene.App.IsQuitRequested && (maxFrames <= 0 || frames < maxFrames))
        {
            scene.Step();
            frames++;
            if (frames == 1)
            {
                FirstFrameTime = sw.Elapsed;
            }
            if (afterFrame != null && !afterFrame(frames))
            {
                break;
            }
        }
        Log.Info($"headless: {frames} frames in {sw.Elapsed.TotalSeconds:F3} s");
        return frames;
    }
}
