/*
 * Checks how a stored window placement becomes the one a window starts with. Load reads it from a
 * SettingsStore, Fit corrects its size, position and display index against the displays there are,
 * and ForStart combines the result with the command line's options. The placements are written as
 * width, height, x, y, fullscreen and display index, where a null x and y mean no position. The
 * fitting tests work on values alone; those that load or save use a settings file in a temporary
 * folder.
 */
using System.Drawing;
using Valtorin.Engine.Hosting;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Tests.Hosting;

public sealed class WindowPlacementTests : IDisposable
{
    // A 1920×1080 primary with a 1280×1024 display to its right.
    private static readonly Rectangle[] TwoDisplays = { new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024) };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder of its own
    /// and the settings.json files never meet; Dispose removes it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("window-placement").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each row is a label, the stored placement and the fitted one. Size and position are judged
    /// apart: one bad side replaces the whole size with the default, as 319x600 becomes 1280x720,
    /// while the position may stay. A position is pulled in when the window would overhang: 1920 -
    /// 1000 = 920 and 1080 - 600 = 480 in the half-off row. Off every display it is dropped. The
    /// rows at the int limits matter because adding a width to int.MaxValue overflows in int
    /// arithmetic.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> StoredAndFitted => new()
    {
        { "fits as it is", new(1000, 600, 100, 50, false, 0), new(1000, 600, 100, 50, false, 0) },
        { "on the second display", new(800, 600, 2000, 100, true, 1), new(800, 600, 2000, 100, true, 1) },
        { "negative size", new(-800, -600, 100, 50, false, 0), new(1280, 720, 100, 50, false, 0) },
        { "zero size", new(0, 0, null, null, false, 0), new(1280, 720, null, null, false, 0) },
        { "under the minimum", new(319, 600, null, null, false, 0), new(1280, 720, null, null, false, 0) },
        { "huge", new(100000, 90000, 10, 10, false, 0), new(1280, 720, 10, 10, false, 0) },
        { "wider than its display only", new(1900, 1000, 1950, 0, false, 1), new(1280, 720, 1920, 0, false, 1) },
        { "off every display", new(1000, 600, 5000, 5000, false, 0), new(1000, 600, null, null, false, 0) },
        { "left of every display", new(1000, 600, -3000, 10, false, 0), new(1000, 600, null, null, false, 0) },
        { "position at the int limit", new(1000, 600, int.MaxValue, int.MaxValue, false, 0), new(1000, 600, null, null, false, 0) },
        { "position at the negative limit", new(1000, 600, int.MinValue, int.MinValue, false, 0), new(1000, 600, null, null, false, 0) },
        // Its top edge still on the primary: kept there, pulled in so the whole window shows.
        { "half off the right edge", new(1000, 600, 1800, 900, false, 0), new(1000, 600, 920, 480, false, 0) },
        { "display index gone", new(1000, 600, null, null, false, 5), new(1000, 600, null, null, false, 0) },
        { "negative display index", new(1000, 600, null, null, true, -1), new(1000, 600, null, null, true, 0) },
        // The position says where it is, whatever the stored index claims.
        { "position on another display than stored", new(800, 600, 2000, 100, false, 0), new(800, 600, 2000, 100, false, 1) },
    };

    [Theory]
    [MemberData(nameof(StoredAndFitted))]
    public void A_stored_placement_is_fitted_to_the_displays_there_are(string what, WindowPlacement stored, WindowPlacement expected)
    {
        // 1280 and 720 are the default size, used where the stored one is refused.
        WindowPlacement fitted = stored.Fit(TwoDisplays, 1280, 720);

        // The label goes into the message, so that a failure names its row.
        Assert.True(expected == fitted, $"{what}: expected {expected}, got {fitted}");
    }

    [Fact]
    public void A_window_from_a_display_that_is_gone_comes_back_centred_on_the_primary()
    {
        // x = 2000 lies right of the 1920 wide primary, the only display left, so position and
        // index go while the size stays.
        WindowPlacement fitted = new WindowPlacement(800, 600, 2000, 100, false, 1).Fit(new[] { TwoDisplays[0] }, 1280, 720);

        Assert.Equal(new WindowPlacement(800, 600, null, null, false, 0), fitted);
    }

    [Fact]
    public void On_a_display_smaller_than_the_default_size_a_bad_size_becomes_most_of_the_display()
    {
        // The default 1280x720 does not fit into 800x600 either, so it is halved: 640 is 80% of
        // the display's width, and 360 keeps the 16:9 shape.
        WindowPlacement fitted = new WindowPlacement(-1, 5, null, null, false, 0).Fit(new[] { new Rectangle(0, 0, 800, 600) }, 1280, 720);

        Assert.Equal((640, 360), (fitted.Width, fitted.Height));
    }

    [Fact]
    public void Knowing_no_display_only_the_size_limits_apply_and_no_position_is_used()
    {
        // 1000x600 and fullscreen survive, but the position and the index 3 have no display to
        // refer to.
        Assert.Equal(new WindowPlacement(1000, 600, null, null, true, 0),
            new WindowPlacement(1000, 600, 10, 10, true, 3).Fit(Array.Empty<Rectangle>(), 1280, 720));
        // Even without a display there is an upper limit: a width of 9000 is refused, and the good
        // height of 600 goes with it.
        Assert.Equal(new WindowPlacement(1280, 720, null, null, false, 0),
            new WindowPlacement(9000, 600, null, null, false, 0).Fit(Array.Empty<Rectangle>(), 1280, 720));
    }

    /// <summary>Values that are not numbers never reach the placement: the store drops a value of the wrong type with an
    /// error line, and what is left is judged as any bad size is.</summary>
    [Theory]
    [InlineData("{\"ints\":{},\"strings\":{\"WindowWidth\":\"wide\",\"WindowHeight\":\"tall\"}}", null)]
    [InlineData("{\"ints\":{\"WindowWidth\":\"wide\",\"WindowHeight\":1.5e300,\"WindowX\":[1],\"WindowY\":{}}}", null)]
    [InlineData("{\"ints\":{\"WindowWidth\":1000,\"WindowHeight\":\"tall\",\"WindowX\":100,\"WindowY\":\"top\"}}", "1280x720 at -")]
    [InlineData("{\"ints\":{\"WindowWidth\":1000,\"WindowHeight\":600,\"WindowX\":100,\"WindowY\":50,\"WindowFullscreen\":7}}", "1000x600 at 100,50")]
    public void Stored_values_that_are_not_numbers_give_the_default_placement(string file, string? expected)
    {
        string path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, file);
        using var log = new LogCapture();

        // The file is written first and read by a new store. With neither width nor height usable
        // Load gives null; a usable width alone is enough for a placement, as the third row shows.
        WindowPlacement? stored = WindowPlacement.Load(new SettingsStore(path));
        // Completes what Load left: in the third row the height and y are missing, so the whole
        // size falls back to the default and x is not used alone.
        WindowPlacement start = WindowPlacement.ForStart(stored, new HostOptions(), TwoDisplays);

        // A null expectation stands for nothing loaded; the start placement must then be the plain
        // default, which the next check spells out.
        Assert.Equal(expected == null, stored == null);
        Assert.Equal(expected ?? "1280x720 at -", $"{start.Width}x{start.Height} at {(start.X.HasValue ? $"{start.X},{start.Y}" : "-")}");
        Assert.False(start.Fullscreen, "only 1 is fullscreen");
    }

    [Fact]
    public void The_command_line_wins_over_the_stored_placement()
    {
        // Position 100,50 is on the primary although the index says 1, so the expected index below
        // is 0.
        var stored = new WindowPlacement(1000, 600, 100, 50, true, 1);

        // Only the size is overridden: the stored position and fullscreen flag still hold.
        WindowPlacement sized = WindowPlacement.ForStart(stored, new HostOptions { Width = 640, Height = 480, SizeGiven = true }, TwoDisplays);
        WindowPlacement windowed = WindowPlacement.ForStart(stored, new HostOptions { Windowed = true }, TwoDisplays);
        // The stored flag is turned off first, so that fullscreen can only come from the option.
        WindowPlacement full = WindowPlacement.ForStart(stored with { Fullscreen = false }, new HostOptions { Fullscreen = true }, TwoDisplays);
        WindowPlacement first = WindowPlacement.ForStart(null, new HostOptions(), TwoDisplays);

        Assert.Equal(new WindowPlacement(640, 480, 100, 50, true, 0), sized);
        Assert.False(windowed.Fullscreen);
        Assert.True(full.Fullscreen);
        Assert.Equal(new WindowPlacement(1280, 720, null, null, false, 0), first);
    }

    [Theory]
    [InlineData(1800, 1000, "120,80")] // runs past the display's right and bottom from 160,90: pulled in, whole
    [InlineData(2400, 1200, "0,0")] // larger than the display: at its left and top
    [InlineData(800, 600, "160,90")] // fits where it was: stays
    public void A_size_asked_for_keeps_the_window_on_its_display(int width, int height, string expected)
    {
        var stored = new WindowPlacement(1000, 600, 160, 90, false, 0);

        // In the first row 160 + 1800 = 1960 passes 1920, so x becomes 1920 - 1800 = 120; 90 +
        // 1000 = 1090 passes 1080, so y becomes 80.
        WindowPlacement start = WindowPlacement.ForStart(stored, new HostOptions { Width = width, Height = height, SizeGiven = true }, TwoDisplays);

        // The size must come back as asked for, even 2400x1200 on a 1920x1080 display, where a
        // stored size that large would give way to the default.
        Assert.Equal((width, height, expected), (start.Width, start.Height, $"{start.X},{start.Y}"));
    }

    [Fact]
    public void A_placement_saved_and_flushed_loads_back_and_one_without_position_clears_the_old_one()
    {
        string path = Path.Combine(dir, "settings.json");
        var store = new SettingsStore(path);
        // x is negative on purpose: saving and loading keep the values as they are, and fitting
        // them to the displays is a separate step.
        new WindowPlacement(1111, 666, -20, 30, true, 1).Save(store);
        Assert.True(store.Flush());
        // Read through a new store, so the values must come from the flushed file and not from the
        // first store's memory.
        Assert.Equal(new WindowPlacement(1111, 666, -20, 30, true, 1), WindowPlacement.Load(new SettingsStore(path)));

        // Goes into the same store, which still holds -20,30: unless Save removes the old
        // position, it would load back with the new size.
        new WindowPlacement(800, 600, null, null, false, 0).Save(store);
        Assert.True(store.Flush());
        Assert.Equal(new WindowPlacement(800, 600, null, null, false, 0), WindowPlacement.Load(new SettingsStore(path)));
    }
}
