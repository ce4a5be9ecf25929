/*
 * Runs the launcher headless with a remote-configuration address and then checks what the run left
 * in its data folder. Both launch tests end in AssertStored, which reopens the settings from disk,
 * so the flags must have been fetched, activated, parsed and saved before the launcher returned.
 * The theory at the end covers addresses that the command line turns away before a launch.
 */
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Engine.Tests.Net;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The remote flags through the real launcher: a headless run with <c>--remote-config file:…</c> ends with
/// the five values stored, however fast its frames ran.</summary>
public sealed class RemoteConfigLaunchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("remote-launch").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Because the test passes --remote-config itself, LauncherRun.Headless does not append its
    /// own.
    /// </summary>
    [Fact]
    public void A_headless_run_with_a_remote_file_stores_the_five_flags()
    {
        (int code, MemoryLogSink log) = LauncherRun.Headless(dir, 600, "--remote-config", "file:" + LauncherRun.WorkingRemoteSet);

        Assert.Equal(0, code);
        AssertStored(log);
    }

    /// <summary>600 headless frames pass long before this server answers; the session waits for the answer.</summary>
    [Fact]
    public void A_fetch_still_under_way_when_the_frames_run_out_is_finished_before_the_session_ends()
    {
        // The answer is held back for two seconds and then carries the same set as the file, so
        // both tests can share one check.
        using var slow = new LoopbackServer(async (_, s, t) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(2), t);
            await LoopbackServer.Respond(s, 200, System.Text.Encoding.UTF8.GetBytes(LauncherRun.RemoteSet), "", t);
        });

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir, 600, "--remote-config", slow.Url("/rc.json"));

        Assert.Equal(0, code);
        AssertStored(log);
    }

    private void AssertStored(MemoryLogSink log)
    {
        // A value that cannot be parsed is logged as an error, so an empty list is part of the
        // proof that the five strings were read as numbers.
        Assert.Empty(log.Errors);
        var stored = new SettingsStore(Path.Combine(dir, "settings.json"));
        // The expected numbers follow RemoteSet: launchad "0", LaunchAdTimeoutInSeconds "4",
        // app_resume_appopenad "1", CrossPromotion "1" and rateus_panel "2", each stored under a
        // different settings key.
        Assert.Equal(
            new[] { 0, 4, 1, 1, 2 },
            new[]
            {
                stored.GetInt("LaunchAdStatusInRemoteConfig"), stored.GetInt("LaunchAdTimeoutInRemoteConfig"),
                stored.GetInt("AppResumeAppOpenAdStatusInRemoteConfig"), stored.GetInt("CrossPromotionRemoteConfig"),
                stored.GetInt("RateUsRemoteConfig"),
            });
        Assert.True(File.Exists(Path.Combine(dir, "remote-config", "active.json")));
    }

    /// <summary>
    /// The rows are plain http to another host, ftp, an address with credentials and a bare file
    /// name, which needs the file: prefix to be accepted.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/rc.json")]
    [InlineData("ftp://example.com/rc.json")]
    [InlineData("https://user:pw@example.com/")]
    [InlineData("rc.json")]
    public void An_address_the_game_does_not_fetch_from_is_a_command_line_error(string url)
    {
        Assert.Null(CommandLine.Parse(new[] { "--remote-config", url }, out string? error));
        Assert.Contains("--remote-config", error);
        // The option with no value after it is refused as well, and the last line shows that an
        // accepted address is kept unchanged.
        Assert.Null(CommandLine.Parse(new[] { "--remote-config" }, out _));
        Assert.Equal("https://example.com/rc.json", CommandLine.Parse(new[] { "--remote-config", "https://example.com/rc.json" }, out _)!.RemoteConfigUrl);
    }
}
