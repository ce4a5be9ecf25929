using System.Diagnostics;
using System.Text;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Platform;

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

    public static TheoryData<string, byte[]> FilesThatMakeNoSense => new()
    {
        { "empty", Array.Empty<byte>() },
        { "cut short", Encoding.UTF8.GetBytes("{\"ints\":{\"CoinsAmount\":12,\"count\":") },
        { "not JSON", Encoding.UTF8.GetBytes("settings, but not as JSON") },
        { "an array", Encoding.UTF8.GetBytes("[\"an array\"]") },
        // Bytes that are not UTF-8, in a value and in a key.
        { "bad UTF-8 value", Encoding.UTF8.GetBytes("{\"strings\":{\"CharacterSelect\":\"fox\"}}").Select(b => b == (byte)'x' ? (byte)0xFF : b).ToArray() },
        { "bad UTF-8 key", Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\u00e9\":1}}").Select(b => b == 0xA9 ? (byte)0x29 : b).ToArray() },
        { "overlong UTF-8", new byte[] { (byte)'{', (byte)'"', 0xC0, 0xAF, (byte)'"', (byte)':', (byte)'1', (byte)'}' } },
        // Escapes of half a surrogate pair: valid JSON text that names no character.
        { "lone surrogate value", Encoding.UTF8.GetBytes("{\"strings\":{\"CharacterSelect\":\"\\ud800\"}}") },
        { "lone surrogate key", Encoding.UTF8.GetBytes("{\"ints\":{\"\\udc00count\":3}}") },
    };

    [Theory]
    [MemberData(nameof(FilesThatMakeNoSense))]
    public void A_settings_file_that_makes_no_sense_is_kept_aside_and_the_game_starts_fresh(string what, byte[] content)
    {
        File.WriteAllBytes(SettingsFile, content);

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        string error = Assert.Single(log.Errors);
        Assert.Contains("is corrupt", error);
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        Assert.True(content.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), what); // the player's bytes, for recovery by hand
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

    /// <summary>Root writes into read-only folders, so the refusal is made another way: the data folder lies so
    /// deep that its path leaves room for "settings.json" but not for the longer name of the store's temporary
    /// file. The store sees the same thing as on a read-only disk: the write fails.</summary>
    [Fact]
    public void A_data_folder_that_refuses_the_temporary_file_keeps_the_saved_file_and_says_so_once()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the depth is worked out from Linux's longest path
        }
        const int LongestPath = 4095; // PATH_MAX less the closing zero
        string deep = dir;
        int wanted = LongestPath - "/settings.json".Length - 10; // "settings.json.<32 hex>.tmp" is 38 longer
        while (deep.Length < wanted)
        {
            deep = Path.Combine(deep, new string('d', Math.Min(200, wanted - deep.Length - 1)));
        }
        Directory.CreateDirectory(deep);
        string file = Path.Combine(deep, "settings.json");
        var saved = new SettingsStore(file);
        saved.SetInt("CoinsAmount", 7);
        Assert.False(saved.Flush()); // the same refusal, straight from the store
        File.WriteAllText(file, "{\"ints\":{\"CoinsAmount\":7}}");
        byte[] before = File.ReadAllBytes(file);

        (int code, MemoryLogSink log) = LauncherRun.Headless(deep);

        Assert.Equal(0, code);
        // The run start and the quit both try to save; the refusal is reported once.
        Assert.Contains("could not be saved", Assert.Single(log.Errors));
        Assert.Equal(before, File.ReadAllBytes(file));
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

    /// <summary>A file the store cannot read (here one past the 2 GB a read can take, made sparse so it costs no
    /// disk) or will not read (past the settings size cap) is the player's: it is kept aside, and the session's
    /// saves go to a fresh file.</summary>
    [Theory]
    [InlineData(3L << 30)]
    [InlineData(2L << 20)]
    public void A_settings_file_too_large_to_read_is_kept_aside_not_overwritten(long length)
    {
        using (var f = new FileStream(SettingsFile, FileMode.CreateNew))
        {
            byte[] head = Encoding.UTF8.GetBytes("{\"strings\":{\"notes\":\"");
            f.Write(head);
            f.SetLength(length - 3);
            f.Seek(0, SeekOrigin.End);
            f.Write("\"}}"u8);
        }

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        string error = Assert.Single(log.Errors);
        Assert.Contains("kept aside", error);
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.unreadable-*"));
        Assert.Equal(length, new FileInfo(aside).Length);
        Assert.Equal(1, ReadBackCleanly().GetInt("count"));
    }

    /// <summary>A folder where the file should be cannot be read, nor moved aside as a file: the session says so
    /// once, saves nothing, and leaves it as it is.</summary>
    [Fact]
    public void A_settings_file_that_cannot_be_read_nor_moved_is_left_alone_and_said_once()
    {
        Directory.CreateDirectory(SettingsFile);
        File.WriteAllText(Path.Combine(SettingsFile, "inside"), "kept");

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        string error = Assert.Single(log.Errors);
        Assert.Contains("could not be read", error);
        Assert.Contains("saves nothing", error);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(SettingsFile, "inside")));
        Assert.Empty(Directory.GetFiles(dir, "settings.json.*"));
    }

    /// <summary>A full disk under the log file: its lines are lost, but neither play nor the exit may fail, and
    /// the settings are saved as usual.</summary>
    [Fact]
    public void A_log_file_on_a_full_disk_does_not_crash_the_exit()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        Directory.CreateDirectory(Path.Combine(dir, "logs"));
        File.CreateSymbolicLink(Path.Combine(dir, "logs", "game.log"), "/dev/full");

        (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

        Assert.Equal(0, code);
        Assert.Empty(log.Errors);
        Assert.Equal(1, ReadBackCleanly().GetInt("count"));
    }

    /// <summary>A second copy of the game on the same data folder would save over the first one's file; it is
    /// turned away with its own exit code, and the folder is free again once the first copy is gone (even killed).</summary>
    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_turned_away_until_the_first_is_gone()
    {
        using Process first = StartGame("--soak", "--frames", "100000000", "--seed", "1");
        try
        {
            WaitForSave(first, DateTime.MinValue);

            (int code, MemoryLogSink log) = LauncherRun.Headless(dir);

            Assert.Equal(GameLauncher.DataFolderInUseExitCode, code);
            Assert.Contains("already uses the data folder", Assert.Single(log.Errors));
            Assert.False(first.HasExited, "the first copy stopped");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
        (int again, MemoryLogSink later) = LauncherRun.Headless(dir);
        Assert.Equal(0, again);
        Assert.Empty(later.Errors);
    }

    /// <summary>A logout or a plain `kill` sends SIGTERM; the game ends as its own quit does, flushing the session's
    /// settings, rather than being cut off by the runtime with them still in memory.</summary>
    [Fact]
    public void A_termination_signal_ends_the_game_as_its_quit_does()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using Process game = StartGame("--frames", "100000000");
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue(e.Data); };
        try
        {
            WaitForSave(game, DateTime.MinValue);
            Assert.False(game.HasExited, "the game stopped before the signal");
            using (Process kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString() })!)
            {
                kill.WaitForExit();
            }
            Assert.True(game.WaitForExit(20_000), "the game went on after SIGTERM");
            game.WaitForExit();
            Assert.Equal(0, game.ExitCode);
            Assert.Contains(said, l => l.Contains("SIGTERM received; quitting.", StringComparison.Ordinal));
            // The log file has it too, and the session's last line after it: drained before the process ended.
            string logged = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
            int quitting = logged.IndexOf(" INFO  SIGTERM received; quitting.\n", StringComparison.Ordinal);
            Assert.True(quitting >= 0, "the signal's line is not in the log file");
            Assert.Contains(" INFO  headless: first frame ", logged[quitting..]);
            Assert.True(ReadBackCleanly().GetInt("count") >= 1);
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill();
                game.WaitForExit();
            }
        }
    }

    /// <summary>A rename is only in the folder's data until the folder is synced; a power cut before that can
    /// bring back the file before the save. Watched through the system calls the game makes (where strace is).</summary>
    [Fact]
    public void Every_save_syncs_the_data_folder_after_its_rename()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace"))
        {
            return;
        }
        string trace = Path.Combine(dir, "calls.txt");
        var psi = new ProcessStartInfo("/usr/bin/strace") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "-f", "-e", "trace=openat,fsync,rename,close", "-o", trace, "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Valtorin.dll"), "--headless", "--frames", "30", "--data-dir", dir })
        {
            psi.ArgumentList.Add(a);
        }
        using (Process p = Process.Start(psi)!)
        {
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Assert.True(p.WaitForExit(120_000), "the game did not end");
            Assert.Equal(0, p.ExitCode);
        }

        // After each rename onto settings.json: the data folder opened, then that descriptor synced.
        string[] calls = JoinInterrupted(File.ReadAllLines(trace));
        int renames = 0;
        for (int i = 0; i < calls.Length; i++)
        {
            if (!calls[i].Contains("rename(") || !calls[i].Contains($"\"{SettingsFile}\") = 0"))
            {
                continue;
            }
            renames++;
            string pid = calls[i].Split(' ')[0];
            string? fd = null;
            bool synced = false;
            for (int j = i + 1; j < calls.Length && !synced; j++)
            {
                string c = calls[j];
                if (!c.StartsWith(pid + " ", StringComparison.Ordinal))
                {
                    continue;
                }
                if (fd == null && c.Contains($"openat(AT_FDCWD, \"{dir}\", O_RDONLY"))
                {
                    fd = c[(c.LastIndexOf('=') + 1)..].Trim();
                }
                else if (fd != null && c.Contains($"fsync({fd})"))
                {
                    synced = c.EndsWith("= 0", StringComparison.Ordinal);
                }
                else if (c.Contains("rename("))
                {
                    break;
                }
            }
            Assert.True(synced, $"the save at line {i + 1} of the trace was not followed by a sync of {dir}");
        }
        Assert.True(renames >= 2, $"{renames} saves seen"); // the run start and the quit
    }

    /// <summary>strace -f splits a call that another thread interrupts into "… &lt;unfinished ...&gt;" and, later,
    /// "PID &lt;... name resumed&gt; …"; each such pair is put back together on the first line, so every call reads whole
    /// (a busy machine interleaves threads often).</summary>
    private static string[] JoinInterrupted(string[] lines)
    {
        var whole = new List<string>(lines.Length);
        var open = new Dictionary<string, int>();
        foreach (string line in lines)
        {
            string pid = line.Split(' ')[0];
            int resumed = line.IndexOf(" resumed>", StringComparison.Ordinal);
            if (line.Contains(" <... ", StringComparison.Ordinal) && resumed >= 0 && open.Remove(pid, out int at))
            {
                whole[at] += line[(resumed + " resumed>".Length)..];
                continue;
            }
            const string Unfinished = " <unfinished ...>";
            if (line.EndsWith(Unfinished, StringComparison.Ordinal))
            {
                open[pid] = whole.Count;
                whole.Add(line[..^Unfinished.Length]);
                continue;
            }
            whole.Add(line);
        }
        return whole.ToArray();
    }

    /// <summary>The game saves at every run start; the soak starts runs many times a second. Killed at random
    /// moments, the game leaves a file that the next launch reads without an error line, and the run count it
    /// saved never goes back.</summary>
    [Fact]
    public void Killing_the_game_while_it_saves_loses_nothing_it_saved()
    {
        var rng = new Random(3);
        int lastCount = 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            DateTime before = File.Exists(SettingsFile) ? File.GetLastWriteTimeUtc(SettingsFile) : DateTime.MinValue;
            using Process p = StartGame("--soak", "--frames", "100000000", "--seed", attempt.ToString());
            // Until this launch has saved once, then a random moment.
            WaitForSave(p, before);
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

    /// <summary>The real game in a process of its own, on this test's data folder.</summary>
    private Process StartGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Valtorin.dll"));
        psi.ArgumentList.Add("--headless");
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dir);
        Process p = Process.Start(psi)!;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Until the game has saved after <paramref name="before"/> (a busy machine may take a while to
    /// start it).</summary>
    private void WaitForSave(Process p, DateTime before)
    {
        var wait = Stopwatch.StartNew();
        while ((!File.Exists(SettingsFile) || File.GetLastWriteTimeUtc(SettingsFile) == before)
            && wait.Elapsed < TimeSpan.FromSeconds(20) && !p.HasExited)
        {
            Thread.Sleep(10);
        }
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
