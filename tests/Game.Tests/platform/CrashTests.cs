using System.Diagnostics;
using Valtorin.Engine.App;
using Valtorin.Engine.Settings;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Platform;

/// <summary>
/// A crash in a real game process (the test-only fault of <see cref="TestFault"/>): one report in the state folder
/// with the stack, the version and the machine, none of the player's settings or the exception's own words, the
/// settings flushed, the crash exit code and one line naming the report.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private const string SecretValue = "player-value-31f7";

    private readonly string dir = Directory.CreateTempSubdirectory("crash").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("frame", "where: frame loop")]
    [InlineData("worker", "where: thread \"test fault\"")]
    public void An_escaped_exception_writes_one_report_flushes_the_settings_and_exits_with_the_crash_code(string fault, string where)
    {
        var seeded = new SettingsStore(Path.Combine(dir, "settings.json"));
        seeded.SetString("CharacterSelect", SecretValue);
        Assert.True(seeded.Flush());

        (int code, string output) = RunGame(fault);

        Assert.Equal(CrashGuard.ExitCode, code);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains(where, text);
        Assert.Contains("System.InvalidOperationException", text);
        Assert.Contains("at Valtorin.Platform.TestFault", text);
        Assert.Contains("Valtorin Hop 0.1.0 crashed", text);
        Assert.Contains("processors: " + Environment.ProcessorCount, text);
        Assert.Contains("runtime: .NET", text);
        Assert.DoesNotContain(SecretValue, text);
        Assert.DoesNotContain(TestFault.Message, text);
        Assert.DoesNotContain(Environment.UserName + Path.DirectorySeparatorChar, text);
        Assert.Contains("crashed; the report is " + report, output);
        // The log's writer thread was drained on the way out, whichever way out the crash took.
        Assert.Contains(" ERROR The game crashed (" + where[7..] + "): ", File.ReadAllText(Path.Combine(dir, "logs", "game.log")));
        // Set in memory at the session's start, saved by nobody but the crash's flush before frame 5.
        var after = new SettingsStore(Path.Combine(dir, "settings.json"));
        Assert.Equal(1, after.GetInt("SessionCount"));
        Assert.Equal(SecretValue, after.GetString("CharacterSelect"));
    }

    /// <summary>The window's scene is built on a worker while the window is made: a fault there is the same crash.</summary>
    [Fact]
    public void A_fault_while_the_window_builds_its_scene_is_reported_as_a_crash()
    {
        if (!OperatingSystem.IsLinux() || (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && !OnPath("xvfb-run")))
        {
            return; // no display to make the window on (the headless cases above still run)
        }
        (int code, string output) = RunGame("build", window: true);

        Assert.Equal(CrashGuard.ExitCode, code);
        string report = Assert.Single(Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt"));
        string text = File.ReadAllText(report);
        Assert.Contains("System.InvalidOperationException", text);
        Assert.Contains("at Valtorin.Platform.TestFault.AfterBuilding", text);
        Assert.Contains("crashed; the report is " + report, output);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>An unobserved task fault is logged, not a crash: the game plays on and ends normally.</summary>
    [Fact]
    public void A_task_nobody_waited_for_is_an_error_line_not_a_crash()
    {
        (int code, string output) = RunGame("task");

        Assert.Equal(0, code);
        Assert.Contains("A background task failed and nobody waited for it", output);
        Assert.Empty(Directory.GetFiles(Path.Combine(dir, "logs"), "crash-*.txt"));
    }

    [Fact]
    public void The_report_replaces_the_home_folder_and_the_user_name()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string text = CrashReport.Scrub($"at X in {home}/src/a.cs and {Environment.UserName}'s file, not {Environment.UserName}x");

        Assert.DoesNotContain(home, text);
        Assert.Contains("~/src/a.cs", text);
        Assert.Contains("<user>'s file", text);
    }

    private (int Code, string Output) RunGame(string fault, bool window = false)
    {
        bool ownDisplay = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var psi = new ProcessStartInfo(ownDisplay ? "xvfb-run" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        string[] args = window
            ? new[] { Path.Combine(AppContext.BaseDirectory, "Valtorin.dll"), "--frames", "100000000", "--data-dir", dir }
            : new[] { Path.Combine(AppContext.BaseDirectory, "Valtorin.dll"), "--headless", "--frames", "100000000", "--data-dir", dir };
        if (ownDisplay)
        {
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment[TestFault.Variable] = fault;
        // The task fault does not end the game: it ends at its frame limit, a few seconds of frames later.
        if (fault == "task")
        {
            psi.ArgumentList[3] = "600";
        }
        using Process p = Process.Start(psi)!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            Assert.Fail($"the game with the {fault} fault did not end");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
