using Valtorin.Engine.Logging;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>Runs the real launcher in this process, as the program's entry does, and keeps its log lines.</summary>
internal static class LauncherRun
{
    public const string RemoteSet = "{\"launchad\":\"0\",\"LaunchAdTimeoutInSeconds\":\"4\",\"app_resume_appopenad\":\"1\",\"CrossPromotion\":\"1\",\"rateus_panel\":\"2\"}";

    private static readonly Lazy<string> remoteSetFile = new(() =>
    {
        string path = Path.Combine(Directory.CreateTempSubdirectory("remote-set").FullName, "rc.json");
        File.WriteAllText(path, RemoteSet);
        return path;
    });

    /// <summary>A file holding <see cref="RemoteSet"/>.</summary>
    public static string WorkingRemoteSet => remoteSetFile.Value;

    public static (int Code, MemoryLogSink Log) Headless(string dataDir, int frames = 30, params string[] more)
    {
        var args = new List<string> { "--headless", "--frames", frames.ToString(), "--data-dir", dataDir };
        args.AddRange(more);
        if (!more.Contains("--remote-config"))
        {
            // A reachable remote set, so that a run logs only what the test is about: without one the remote
            // configuration reports itself unavailable (or its values unparsable) in error lines, as it should.
            args.Add("--remote-config");
            args.Add("file:" + WorkingRemoteSet);
        }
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
