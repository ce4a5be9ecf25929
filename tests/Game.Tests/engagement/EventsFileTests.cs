/*
 * Checks the events file through its two desktop clients and by direct appends: what is recorded,
 * in which order, how the size cap works and what happens to an oversized line. Appending only
 * hands a line over, so a test must wait until the lines are written before it reads the disk.
 * Events are read back one JSON object per line and compared by name. A test gets its own
 * temporary directory, deleted at the end.
 */
using System.Text.Json;
using Valtorin.Engine.Logging;
using Valtorin.Platform;

namespace Valtorin.Game.Tests.Engagement;

/// <summary>The events file of the desktop analytics and app-events clients: one JSON object a line, capped and
/// rotated, written off the caller's thread.</summary>
public sealed class EventsFileTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);
    private readonly string dir = Directory.CreateTempSubdirectory("events-test").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// A missing file reads as no events. Clone gives elements that no longer depend on the
    /// JsonDocument they were parsed from.
    /// </summary>
    private static JsonElement[] Read(string path) =>
        File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray() : Array.Empty<JsonElement>();

    [Fact]
    public void The_desktop_clients_record_what_they_do_once_collection_is_on()
    {
        using var file = new EventsFile(dir);
        var analytics = new DesktopAnalytics(file);
        var appEvents = new DesktopAppEvents(file);
        // Sent before collection is enabled, so it must be missing from the list below.
        analytics.LogEvent("before_collection");
        analytics.SetAnalyticsCollectionEnabled(true);
        // The quote in the key and the line break in the value must be escaped: a raw line break
        // would split the object over two lines, and Read would fail to parse them.
        analytics.LogEvent("push_message_received", new Dictionary<string, string> { ["from"] = "7", ["data.t\"x"] = "ü\n" });
        using var initialised = new ManualResetEventSlim();
        appEvents.Init(() => { appEvents.ActivateApp(); initialised.Set(); });
        // This wait has to come first. The callback is what appends activate_app, so waiting on
        // the file alone could end before that line is even queued.
        Assert.True(initialised.Wait(Wait));
        Assert.True(file.WaitUntilWritten(Wait));

        JsonElement[] lines = Read(file.FilePath);
        Assert.Equal(new[] { "collection_enabled", "push_message_received", "sdk_initialize", "activate_app" },
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(new[] { "analytics", "analytics", "app_events", "app_events" }, lines.Select(l => l.GetProperty("source").GetString()));
        Assert.Equal("ü\n", lines[1].GetProperty("data").GetProperty("data.t\"x").GetString());
        Assert.True(appEvents.IsInitialized);
    }

    [Fact]
    public void The_file_is_capped_by_moving_it_aside_so_the_newest_lines_are_kept_in_order()
    {
        using var file = new EventsFile(dir, maxBytes: 1000);
        for (int i = 0; i < 60; i++)
        {
            // Two digits make text order equal number order; unpadded, e10 would sort before e9
            // and the order check below would fail.
            file.Append("test", "e" + i.ToString("D2", System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(file.WaitUntilWritten(Wait));

        Assert.InRange(new FileInfo(file.FilePath).Length, 1, 1000);
        Assert.InRange(new FileInfo(file.RotatedPath).Length, 1, 1000);
        // The file moved aside holds the older lines, so it is read first. The joined list must
        // end in e59 and be sorted without repeats; early events may be gone, since a later move
        // replaces the previous rotated file.
        string[] kept = Read(file.RotatedPath).Concat(Read(file.FilePath)).Select(l => l.GetProperty("event").GetString()!).ToArray();
        Assert.Equal("e59", kept[^1]);
        Assert.Equal(kept.OrderBy(e => e, StringComparer.Ordinal), kept);
        Assert.Equal(kept.Length, kept.Distinct().Count());
        Assert.Equal(2, Directory.GetFiles(dir).Length);
    }

    [Fact]
    public void A_line_over_the_line_limit_is_dropped_with_a_warning()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        using var file = new EventsFile(dir);
        // The value alone is as long as the limit, so the JSON around it is sure to push the line
        // over.
        file.Append("test", "huge", new Dictionary<string, string> { ["x"] = new string('x', EventsFile.MaxLineBytes) });
        // Removing the sink straight after the append means that the warning must be logged during
        // the call itself, not later by the writer.
        Log.RemoveSink(sink);
        // A normal line follows to show that dropping one does not stop the recording.
        file.Append("test", "small");
        Assert.True(file.WaitUntilWritten(Wait));

        Assert.Equal(new[] { "small" }, Read(file.FilePath).Select(l => l.GetProperty("event").GetString()));
        Assert.Contains(sink.Lines, l => l.Text.Contains("is not recorded", StringComparison.Ordinal));
    }
}
