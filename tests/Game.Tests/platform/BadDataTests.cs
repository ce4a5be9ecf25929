using System.Diagnostics;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;

namespace Valtorin.Game.Tests.Platform;

/// <summary>
/// Bad settings files and unusable data folders, through the real launcher: the game starts and plays its
/// frames, one clear line says what went wrong, and nothing that was saved before is lost.
/// </summary>
public sealed class BadDataTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("bad-data").FullName;

    private string SettingsFile => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"CoinsAmount\":12,\"count\":")]
    [InlineData("settings, but not as JSON")]
    [InlineData("[\"an array\"]")]
    public void A_settings_file_that_does_not_parse_is_kept_aside_and_the_game_starts_fresh(string content)
    {
        File.WriteAllText(SettingsFile, content);

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        string error = Assert.Single(log.Errors);
        Assert.Contains("is corrupt", error);
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside)); // the player's bytes, for recovery by hand
        SettingsStore after = ReadBackCleanly();
        Assert.Equal(1, after.GetInt("count")); // this session's first run, saved over the fresh store
    }

    [Fact]
    public void Values_of_the_wrong_type_are_dropped_one_line_each_and_the_good_ones_kept()
    {
        File.WriteAllText(SettingsFile,
            "{\"ints\":{\"CoinsAmount\":\"lots\",\"count\":4},\"floats\":{\"HighSore\":[1]},\"strings\":{\"CharacterSelect\":7}}");

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("\"CoinsAmount\""));
        Assert.Contains(log.Errors, e => e.Contains("\"HighSore\""));
        Assert.Contains(log.Errors, e => e.Contains("\"CharacterSelect\""));
        SettingsStore after = ReadBackCleanly();
        Assert.Equal(5, after.GetInt("count"));
        Assert.Equal(0, after.GetInt("CoinsAmount"));
    }

    [Fact]
    public void A_data_folder_under_a_file_runs_the_session_in_memory_with_one_line()
    {
        string file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "not a folder");

        (int code, MemoryLogSink log) = LauncherRun.Headless(Path.Combine(file, "data"));

        Assert.Equal(0, code);
        // Besides the remote configuration's own error line (no address configured), which its worker may write
        // before the short run ends, the folder is the one error.
        Assert.Contains("cannot be used", Assert.Single(log.Errors, e => !e.StartsWith("Could not resolve all Firebase dependencies", StringComparison.Ordinal)));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("log file"));
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    /// <summary>Root writes into read-only folders, so the refusal is made another way: a folder has the name
    /// the store's temporary file needs. The store sees the same thing as on a read-only disk: the write fails.</summary>
    [Fact]
    public void A_data_folder_that_refuses_the_temporary_file_keeps_the_saved_file_and_says_so_once()
    {
        WriteSavedSettings();
        Directory.CreateDirectory(SettingsFile + ".tmp");
        byte[] before = File.ReadAllBytes(SettingsFile);

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        // The run start and the quit both try to save; the refusal is reported once.
        Assert.Contains("could not be saved", Assert.Single(log.Errors));
        Assert.Equal(before, File.ReadAllBytes(SettingsFile));
    }

    [Fact]
    public void Without_root_a_read_only_data_folder_keeps_the_saved_file_and_says_so_once()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
        {
            // Root writes through the permission bits (the test above covers the refusal for root); Windows has
            // no such bits.
            return;
        }
        WriteSavedSettings();
        byte[] before = File.ReadAllBytes(SettingsFile);
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

            Assert.Equal(0, code);
            Assert.Contains("could not be saved", Assert.Single(log.Errors));
            Assert.Equal(before, File.ReadAllBytes(SettingsFile));
        }
        finally
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    /// <summary>The game saves at every run start; the soak starts runs many times a second. Killed at random
    /// moments, the game leaves a file that the next launch reads without an error line, and the run count it
    /// saved never goes back.</summary>
    [Fact]
    public void Killing_the_game_while_it_saves_loses_nothing_it_saved()
    {
        string game = Path.Combine(AppContext.BaseDirectory, "Valtorin.dll");
        var rng = new Random(3);
        int lastCount = 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (string a in new[] { game, "--headless", "--soak", "--frames", "100000000", "--seed", attempt.ToString(), "--data-dir", dir })
            {
                psi.ArgumentList.Add(a);
            }
            DateTime before = File.Exists(SettingsFile) ? File.GetLastWriteTimeUtc(SettingsFile) : DateTime.MinValue;
            using Process p = Process.Start(psi)!;
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            // Until this launch has saved once (a busy machine may take a while to start it), then a random moment.
            var wait = Stopwatch.StartNew();
            while ((!File.Exists(SettingsFile) || File.GetLastWriteTimeUtc(SettingsFile) == before)
                && wait.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
            {
                Thread.Sleep(10);
            }
            Thread.Sleep(100 + rng.Next(400));
            Assert.False(p.HasExited, "the game stopped by itself before it was killed");
            p.Kill();
            p.WaitForExit();

            SettingsStore after = ReadBackCleanly();
            int count = after.GetInt("count");
            Assert.True(count > lastCount, $"the run count went from {lastCount} to {count}");
            lastCount = count;
        }
        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);
        Assert.Equal(0, code);
        Assert.Empty(log.Errors);
        Assert.Equal(lastCount + 1, ReadBackCleanly().GetInt("count"));
    }

    private void WriteSavedSettings()
    {
        var saved = new SettingsStore(SettingsFile);
        saved.SetInt("CoinsAmount", 7);
        saved.SetFloat("HighSore", 42.5f);
        Assert.True(saved.Flush());
    }

    private SettingsStore ReadBackCleanly()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var s = new SettingsStore(SettingsFile);
            Assert.Empty(sink.Errors);
            return s;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
