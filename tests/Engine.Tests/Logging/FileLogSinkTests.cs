using Valtorin.Engine.Logging;

namespace Valtorin.Engine.Tests.LogFiles;

public sealed class FileLogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("log-sink").FullName;

    private string LogFile => Path.Combine(dir, "game.log");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Lines past the cap start a new file; the rotated ones move up and only <c>kept</c> survive, newest
    /// first, so the log's size stays bounded however long the game runs.</summary>
    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_only_the_newest_few()
    {
        using (var sink = new FileLogSink(LogFile, maxBytes: 1000, kept: 2))
        {
            for (int i = 0; i < 100; i++)
            {
                sink.Write(LogLevel.Info, $"line {i:D3} " + new string('x', 60)); // about 100 bytes a line
            }
        }

        string[] files = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray()!;
        Assert.Equal(new[] { "game.log", "game.log.1", "game.log.2" }, files);
        // A rotated file holds the cap and at most the line that reached it; the current one is under the cap.
        Assert.InRange(new FileInfo(LogFile + ".1").Length, 1000, 1000 + 110);
        Assert.InRange(new FileInfo(LogFile + ".2").Length, 1000, 1000 + 110);
        Assert.InRange(new FileInfo(LogFile).Length, 0, 999);
        Assert.Contains("line 099", File.ReadAllText(LogFile) + File.ReadAllText(LogFile + ".1"));
        string oldest = File.ReadAllText(LogFile + ".2");
        Assert.DoesNotContain("line 000 ", oldest);
        // Nothing between the kept files is missing: the oldest kept line follows on from the last deleted one.
        int first = int.Parse(oldest.Split("line ")[1][..3]);
        string all = oldest + File.ReadAllText(LogFile + ".1") + File.ReadAllText(LogFile);
        for (int i = first; i < 100; i++)
        {
            Assert.Contains($"line {i:D3} ", all);
        }
    }

    [Fact]
    public void A_file_already_over_its_cap_at_opening_is_rotated_first_and_one_under_it_is_appended_to()
    {
        File.WriteAllText(LogFile, new string('o', 2000) + "\n");
        using (var sink = new FileLogSink(LogFile, maxBytes: 1000, kept: 3))
        {
            sink.Write(LogLevel.Error, "fresh");
        }
        Assert.StartsWith("ooo", File.ReadAllText(LogFile + ".1"));
        Assert.EndsWith("ERROR fresh\n", File.ReadAllText(LogFile));

        using (var sink = new FileLogSink(LogFile, maxBytes: 1000, kept: 3))
        {
            sink.Write(LogLevel.Info, "again");
        }
        string[] lines = File.ReadAllLines(LogFile);
        Assert.Equal(2, lines.Length);
        Assert.False(File.Exists(LogFile + ".2"));
    }

    /// <summary>Callers on several threads, a ring far smaller than the lines (so each line goes in piece by piece
    /// and callers wait for the writer): every line arrives whole, once, each thread's in its own order, and a line
    /// with breaks of its own is never cut by a rotation.</summary>
    [Fact]
    public void Lines_from_many_threads_through_a_tiny_ring_arrive_whole_and_in_order()
    {
        const int threads = 4;
        const int each = 300;
        using (var sink = new FileLogSink(LogFile, maxBytes: 40_000, kept: 30, bufferChars: 64))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < each; i++)
                {
                    // 100 to 400 characters, the odd ones over two lines, some beyond ASCII.
                    string body = new string((char)('a' + t), 100 + i % 300);
                    sink.Write(LogLevel.Info, i % 2 == 0 ? $"t{t} n{i:D3} é {body}" : $"t{t} n{i:D3} é {body}\n  more of t{t} n{i:D3}");
                }
            });
        }

        string[] files = Directory.GetFiles(dir).OrderByDescending(f => f.EndsWith(".log") ? 0 : int.Parse(f[(f.LastIndexOf('.') + 1)..])).ToArray();
        Assert.True(files.Length > 5, "the test meant to rotate many times");
        var next = new int[threads];
        foreach (string f in files)
        {
            string[] lines = File.ReadAllLines(f);
            for (int k = 0; k < lines.Length; k++)
            {
                string l = lines[k];
                Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z INFO  t\d n\d{3} é [a-d]+$", l);
                int t = l[32] - '0';
                int i = int.Parse(l.AsSpan(35, 3));
                Assert.Equal(next[t], i);
                Assert.Equal(100 + i % 300, l.Length - l.LastIndexOf(' ') - 1);
                if (i % 2 == 1)
                {
                    // The continuation is the very next line of the same file.
                    Assert.Equal($"  more of t{t} n{i:D3}", lines[++k]);
                }
                next[t]++;
            }
        }
        Assert.All(next, n => Assert.Equal(each, n));
    }

    /// <summary>A line is in the file as soon as the log is flushed, while the sink stays open; and writing lines
    /// in steady use, a full ring's waits included, allocates nothing on the caller's thread.</summary>
    [Fact]
    public void A_flush_puts_the_lines_in_the_file_and_a_steady_line_allocates_nothing()
    {
        using var sink = new FileLogSink(LogFile);
        Log.AddSink(sink);
        try
        {
            using var read = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(read);
            for (int i = 0; i < 200; i++)
            {
                Log.Info("placed ", i);
                Log.Flush();
                // Read at once, nothing else in between: the line must already be there, and be the only new one.
                Assert.EndsWith($" INFO  placed {i}\n", reader.ReadToEnd());
            }

            // Straight to the sink, so that only its own bytes are counted; many times the ring's size.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 2000; i++)
            {
                sink.Write(LogLevel.Warning, "as a span".AsSpan());
                sink.Write(LogLevel.Info, "as a string");
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            sink.Flush();

            Assert.Equal(0, allocated);
            string text = reader.ReadToEnd();
            Assert.Equal(2000, text.Split(" WARN  as a span\n").Length - 1);
            Assert.Equal(2000, text.Split(" INFO  as a string\n").Length - 1);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>A full disk refuses every write: lines are lost, but writing, flushing and closing all return and
    /// never throw, and the ring keeps moving.</summary>
    [Fact]
    public async Task On_a_full_disk_writes_flushes_and_closing_return_without_a_throw()
    {
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        File.CreateSymbolicLink(LogFile, "/dev/full");
        var done = Task.Run(() =>
        {
            using var sink = new FileLogSink(LogFile, bufferChars: 256);
            for (int i = 0; i < 500; i++)
            {
                sink.Write(LogLevel.Error, $"line {i} that the disk refuses");
            }
            sink.Flush();
        });
        // A generous limit only so that a hang fails the test rather than stalling the whole run.
        await done.WaitAsync(TimeSpan.FromSeconds(60));
    }

    [Fact]
    public void Writing_after_disposal_is_refused_and_disposing_again_is_harmless()
    {
        var sink = new FileLogSink(LogFile);
        sink.Write(LogLevel.Info, "last");
        sink.Dispose();
        sink.Dispose();
        sink.Flush();

        Assert.Throws<ObjectDisposedException>(() => sink.Write(LogLevel.Info, "too late"));
        Assert.EndsWith(" INFO  last\n", File.ReadAllText(LogFile));
    }
}
