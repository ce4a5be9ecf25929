using Valtorin.Engine.Logging;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>Runs the real launcher in this process, as the program's entry does, and keeps its log lines.</summary>
internal static class LauncherRun
{
    public static (int Code, MemoryLogSink Log) Headless(string dataDir, int frames = 30, params string[] more)
    {
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--data-dir", dataDir };
        args.AddRange(more);
        CommandLine cl = CommandLine.Parse(args, out string? error) ?? throw new ArgumentException(error);
        var sink = new MemoryLogSink();
        GameFixture.ResetStatics();
        Log.AddSink(sink);
        try
        {
            return (GameLauncher.Run(cl), sink);
        }
        finally
        {
            Log.RemoveSink(sink);
            GameFixture.ResetStatics();
        }
    }
}
