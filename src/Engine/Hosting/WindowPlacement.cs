using System.Drawing;
using Valtorin.Engine.Settings;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Where the window was when the game last closed: its windowed size, its position (when the platform gives one),
/// fullscreen or not, and the display it was on. Kept in the settings store under keys of its own
/// (<see cref="WidthKey"/> and the others, ints), so it is saved with the settings, atomically, at quit and at a crash.
/// <see cref="Fit"/> turns what was stored into what fits the displays there are now.
/// </summary>
public sealed record WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen, int Display)
{
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string FullscreenKey = "WindowFullscreen";
    public const string DisplayKey = "WindowDisplay";

    /// <summary>The smallest window the game lays out in (the --size floor).</summary>
    public const int MinWidth = 320;

    public const int MinHeight = 240;

    // Of a window's top edge, this much must lie on a display for the window to be found and dragged back.
    private const int GripWidth = 64;
    private const int GripHeight = 32;

    /// <summary>What the store holds, or null when no size was ever stored (a first launch). Missing parts are
    /// 0 or null; <see cref="Fit"/> judges them.</summary>
    public static WindowPlacement? Load(SettingsStore settings)
    {
        // Only ints count: a value of another type under one of these keys is no placement.
        const int None = int.MinValue;
        int width = settings.GetInt(WidthKey, None);
        int height = settings.GetInt(HeightKey, None);
        if (width == None && height == None)
        {
            return null;
        }
        int x = settings.GetInt(XKey, None);
        int y = settings.GetInt(YKey, None);
        bool placed = x != None && y != None;
        return new WindowPlacement(width == None ? 0 : width, height == None ? 0 : height, placed ? x : null, placed ? y : null,
            settings.GetInt(FullscreenKey) == 1, settings.GetInt(DisplayKey));
    }

    /// <summary>Writes this placement into the store (memory; the store's flush saves it).</summary>
    public void Save(SettingsStore settings)
    {
        settings.SetInt(WidthKey, Width);
        settings.SetInt(HeightKey, Height);
        if (X.HasValue && Y.HasValue)
        {
            settings.SetInt(XKey, X.Value);
            settings.SetInt(YKey, Y.Value);
        }
        else
        {
            settings.DeleteKey(XKey);
            settings.DeleteKey(YKey);
        }
        settings.SetInt(FullscreenKey, Fullscreen ? 1 : 0);
        settings.SetInt(DisplayKey, Display);
    }

    /// <summary>
    /// This placement made to fit <paramref name="displays"/> (their bounds in desktop pixels, the primary first;
    /// empty when the platform does not say). A display that is gone becomes the primary; a size under the minimum or
    /// larger than its display becomes <paramref name="defaultWidth"/>×<paramref name="defaultHeight"/>, shrunk to
    /// 80 % of the display when even that is too large; a position that leaves the window's top edge off every display
    /// is dropped (the window is centred on its display). Knowing no display, only the size limits apply.
    /// </summary>
    public WindowPlacement Fit(IReadOnlyList<Rectangle> displays, int defaultWidth, int defaultHeight)
    {
        if (displays.Count == 0)
        {
            bool sane = Width is >= MinWidth and <= 7680 && Height is >= MinHeight and <= 4320;
            return new WindowPlacement(sane ? Width : defaultWidth, sane ? Height : defaultHeight, null, null, Fullscreen, 0);
        }
        int display = Display >= 0 && Display < displays.Count ? Display : 0;
        int? x = X;
        int? y = Y;
        if (x.HasValue && y.HasValue)
        {
            int onto = DisplayUnderTopEdge(displays, x.Value, y.Value, Math.Max(Width, MinWidth));
            if (onto < 0)
            {
                x = y = null;
            }
            else
            {
                display = onto;
            }
        }
        Rectangle area = displays[display];
        int width = Width;
        int height = Height;
        if (width < MinWidth || height < MinHeight || width > area.Width || height > area.Height)
        {
            (width, height) = (defaultWidth, defaultHeight);
            if (width > area.Width || height > area.Height)
            {
                float scale = 0.8f * MathF.Min(area.Width / (float)width, area.Height / (float)height);
                width = Math.Max(MinWidth, (int)(width * scale));
                height = Math.Max(MinHeight, (int)(height * scale));
            }
        }
        return new WindowPlacement(width, height, x, y, Fullscreen, display).KeptOn(area);
    }

    // Kept on its display: a window grown back to a size that now runs past the display's edge is pulled in (to the
    // display's left or top when it is larger). A window with no position is centred anyway.
    private WindowPlacement KeptOn(Rectangle area) => X.HasValue && Y.HasValue
        ? this with
        {
            X = Math.Clamp(X.Value, area.Left, Math.Max(area.Left, area.Right - Width)),
            Y = Math.Clamp(Y.Value, area.Top, Math.Max(area.Top, area.Bottom - Height)),
        }
        : this;

    /// <summary>Where the window opens: the stored placement fitted to <paramref name="displays"/> (the options' size
    /// on a first launch), with the command line's <c>--size</c> (the window kept whole on its display), <c>--fullscreen</c> and
    /// <c>--windowed</c> over it.</summary>
    public static WindowPlacement ForStart(WindowPlacement? stored, HostOptions options, IReadOnlyList<Rectangle> displays)
    {
        WindowPlacement start = (stored ?? new WindowPlacement(options.Width, options.Height, null, null, false, 0))
            .Fit(displays, options.Width, options.Height);
        if (options.SizeGiven)
        {
            start = start with { Width = options.Width, Height = options.Height };
            if (displays.Count > 0)
            {
                // At the remembered position as far as the display lets the asked-for size stay there.
                start = start.KeptOn(displays[start.Display]);
            }
        }
        if (options.Fullscreen || options.Windowed)
        {
            start = start with { Fullscreen = options.Fullscreen };
        }
        return start;
    }

    private static int DisplayUnderTopEdge(IReadOnlyList<Rectangle> displays, int x, int y, int width)
    {
        var edge = new Rectangle(x, y, width, GripHeight);
        for (int i = 0; i < displays.Count; i++)
        {
            Rectangle on = Rectangle.Intersect(edge, displays[i]);
            if (on.Width >= GripWidth && on.Height >= GripHeight)
            {
                return i;
            }
        }
        return -1;
    }
}
