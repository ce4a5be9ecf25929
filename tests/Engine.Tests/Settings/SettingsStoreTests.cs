/*
 * Exercises SettingsStore against real files in a temporary folder. Values are mostly set in one
 * store, saved by Flush or by SaveSoon followed by WaitForSaves, and read back through a second
 * store on the same path, which can know only what reached the file. IsDirty tells whether memory
 * holds changes not yet saved, and LogCapture collects the lines logged by loads and saves. The
 * last test kills a separate process in the middle of its work and checks the file it leaves.
 */
using System.Diagnostics;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("settings-test").FullName;

    private string FilePath => Path.Combine(dir, "settings.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Absent_keys_read_as_defaults_and_values_survive_a_restart()
    {
        var s = new SettingsStore(FilePath);
        Assert.Equal(0, s.GetInt("nope"));
        Assert.Equal(0f, s.GetFloat("nope"));
        Assert.Equal("", s.GetString("nope"));
        Assert.False(s.HasKey("nope"));

        s.SetInt("CoinsAmount", 12);
        s.SetFloat("HighSore", 3.38f);
        s.SetString("Paused", "False");
        s.SetInt("gone", 1);
        // Deleted before the flush, so the second store must not find the key at all, rather than
        // find it with a default value.
        s.DeleteKey("gone");
        Assert.True(s.Flush());

        var again = new SettingsStore(FilePath);
        Assert.Equal(12, again.GetInt("CoinsAmount"));
        Assert.Equal(3.38f, again.GetFloat("HighSore"));
        Assert.Equal("False", again.GetString("Paused"));
        Assert.False(again.HasKey("gone"));
    }

    [Fact]
    public void A_key_holds_one_type_and_a_new_type_replaces_it()
    {
        var s = new SettingsStore(null);
        s.SetInt("k", 5);
        s.SetString("k", "five");
        // The int went when the string was set, so this reads the default for an absent int;
        // "five" is not converted.
        Assert.Equal(0, s.GetInt("k"));
        Assert.Equal("five", s.GetString("k"));
    }

    /// <summary>
    /// The cases are an empty file, JSON cut short, text that is no JSON, and valid JSON whose root
    /// is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_file_is_kept_aside_with_an_error_line_and_the_store_starts_empty(string content)
    {
        // The capture must be open before the store reads its file, or the error line would be
        // missed.
        using var log = new LogCapture();
        File.WriteAllText(FilePath, content);

        var s = new SettingsStore(FilePath);

        Assert.False(s.HasKey("a"));
        Assert.False(File.Exists(FilePath));
        string aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        // The bad file is moved with its content unchanged, so the user's data can still be looked
        // into.
        Assert.Equal(content, File.ReadAllText(aside));
        string error = Assert.Single(log.Sink.Errors);
        Assert.Contains("is corrupt", error);
        Assert.Contains("kept aside", error);
    }

    [Fact]
    public void Values_of_the_wrong_type_are_dropped_one_by_one_with_an_error_line()
    {
        using var log = new LogCapture();
        // Four entries are wrong: text among the ints, 99999999999, which is above the int limit
        // of 2147483647, a bool among the floats and a number among the strings. Their good
        // neighbours must still load.
        File.WriteAllText(FilePath, "{\"ints\":{\"good\":3,\"bad\":\"x\",\"big\":99999999999},\"floats\":{\"f\":1.5,\"g\":true},\"strings\":{\"s\":\"ok\",\"t\":4}}");

        var s = new SettingsStore(FilePath);

        Assert.Equal(3, s.GetInt("good"));
        Assert.Equal(1.5f, s.GetFloat("f"));
        Assert.Equal("ok", s.GetString("s"));
        Assert.False(s.HasKey("bad") || s.HasKey("big") || s.HasKey("g") || s.HasKey("t"));
        Assert.Equal(4, log.Sink.Errors.Count);
    }

    [Fact]
    public void A_refused_write_reports_failure_and_keeps_the_values_in_memory()
    {
        using var log = new LogCapture();
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        // The parent of this path is a file, so neither the folder nor the settings file can be
        // created.
        var s = new SettingsStore(Path.Combine(blocked, "settings.json"));
        s.SetInt("x", 1);

        Assert.False(s.Flush());
        // The store stays dirty after the failure, so a later save still knows there is something
        // to write.
        Assert.True(s.IsDirty);
        Assert.Equal(1, s.GetInt("x"));
        Assert.Contains("could not be saved", Assert.Single(log.Sink.Errors));
    }

    [Fact]
    public void Saves_made_beside_the_caller_reach_the_disk_and_the_newest_values_are_always_saved_last()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("count", 1);
        s.SaveSoon();
        s.WaitForSaves();
        Assert.False(s.IsDirty);
        Assert.Equal(1, new SettingsStore(FilePath).GetInt("count"));

        // Saves queued faster than the disk takes them, then a flush: no older copy may land after the flush's.
        for (int i = 2; i <= 200; i++)
        {
            s.SetInt("count", i);
            s.SaveSoon();
        }
        // Set after the last SaveSoon, so only the flush carries this key. If an older queued copy
        // landed afterwards, the key would be missing from the file.
        s.SetString("last", "flushed");
        Assert.True(s.Flush());
        s.WaitForSaves();
        var again = new SettingsStore(FilePath);
        Assert.Equal(200, again.GetInt("count"));
        Assert.Equal("flushed", again.GetString("last"));

        // A change after a queued save leaves the store dirty until it is saved too.
        s.SaveSoon();
        // The copy queued just before holds 200. Its success must not clear the dirty mark for
        // 201.
        s.SetInt("count", 201);
        s.WaitForSaves();
        Assert.True(s.IsDirty);
        Assert.Empty(Directory.GetFiles(dir, "settings.json.*.tmp"));
    }

    [Fact]
    public void While_a_stand_in_is_set_saves_write_it_and_the_live_values_stay_in_memory()
    {
        var s = new SettingsStore(FilePath);
        s.SetInt("best", 40);
        // The snapshot is taken while best is 40, and from here on saves write it in place of the
        // live values.
        s.SaveInstead(s.Snapshot());
        s.SetInt("best", 900);
        s.SetString("demo", "yes");
        s.SaveSoon();
        s.WaitForSaves();
        Assert.Equal(40, new SettingsStore(FilePath).GetInt("best"));
        Assert.True(s.Flush());
        var onDisk = new SettingsStore(FilePath);
        Assert.Equal(40, onDisk.GetInt("best"));
        Assert.False(onDisk.HasKey("demo"));
        Assert.Equal(900, s.GetInt("best"));

        s.SaveInstead(null);
        Assert.True(s.Flush());
        Assert.Equal(900, new SettingsStore(FilePath).GetInt("best"));
    }

    [Fact]
    public void A_save_beside_the_caller_allocates_nothing_once_its_buffers_have_grown()
    {
        var s = new SettingsStore(FilePath);
        for (int i = 0; i < 30; i++)
        {
            s.SetString("key" + i, new string('v', 40));
        }
        s.SetFloat("best", 12.5f);
        // This first save lets the buffers grow to the size of thirty 40-character values before
        // anything is measured.
        s.SaveSoon();
        s.WaitForSaves();

        // The counter covers the calling thread alone, so what the saving thread allocates is not
        // part of the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            s.SetInt("count", i);
            s.SaveSoon();
        }
        // Read before WaitForSaves, so that only SetInt and SaveSoon are measured.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        s.WaitForSaves();
        Assert.Equal(0, allocated);
        Assert.Equal(49, new SettingsStore(FilePath).GetInt("count"));
    }

    [Fact]
    public void A_save_refused_beside_the_caller_is_reported_once_and_a_later_save_that_works_says_so()
    {
        using var log = new LogCapture();
        string blocked = Path.Combine(dir, "blocked");
        File.WriteAllText(blocked, "a file where a folder should be");
        var s = new SettingsStore(Path.Combine(blocked, "settings.json"));
        s.SetInt("x", 1);
        s.SaveSoon();
        s.WaitForSaves();
        // The second refusal repeats the first, and the single error asserted below shows that it
        // is not logged again.
        s.SaveSoon();
        s.WaitForSaves();

        Assert.True(s.IsDirty);
        Assert.Equal(1, s.GetInt("x"));
        Assert.Contains("could not be saved", Assert.Single(log.Sink.Errors));

        // With the file gone the path is free, but no folder is made here: the store has to create
        // it. No value changes either, so the save writes what stayed in memory.
        File.Delete(blocked);
        s.SaveSoon();
        s.WaitForSaves();
        Assert.False(s.IsDirty);
        Assert.Contains(log.Sink.Lines, l => l.Text.Contains("saved to", StringComparison.Ordinal) && l.Text.EndsWith("again.", StringComparison.Ordinal));
        Assert.Equal(1, new SettingsStore(Path.Combine(blocked, "settings.json")).GetInt("x"));
    }

    [Fact]
    public void Killing_the_process_during_flushes_never_leaves_a_partial_file()
    {
        string probe = Path.Combine(AppContext.BaseDirectory, "SettingsKillProbe.dll");
        // A fixed seed repeats the same delays, though where in a flush the kill falls still
        // varies.
        var rng = new Random(7);
        int lastRound = 0;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(FilePath);
            using Process p = Process.Start(psi)!;
            // Blocks until the probe says it is ready, so the 50 to 199 ms below do not include
            // the start of the runtime.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(50 + rng.Next(150));
            p.Kill();
            p.WaitForExit();

            using var log = new LogCapture();
            var s = new SettingsStore(FilePath);
            Assert.Empty(log.Sink.Errors);
            Assert.Empty(Directory.GetFiles(dir, "settings.json.*.tmp")); // the killed flush's temporary file is gone
            int round = s.GetInt("round");
            // The six attempts share one file, so the round may stay or rise between kills but not
            // fall.
            Assert.True(round >= lastRound, "the file went back in time");
            Assert.Equal("round " + round, s.GetString("check"));
            // The value depends on the round: round 57 gives seven x and then 199. A file mixed
            // from two rounds would disagree with its own round number.
            Assert.Equal(new string('x', round % 50) + "199", s.GetString("key199"));
            lastRound = round;
        }
        Assert.True(lastRound > 0, "the probe never completed a flush");
    }
}
