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
}
