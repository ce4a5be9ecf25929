using System.Globalization;
using Valtorin.Engine.Hosting;

namespace Valtorin.Platform;

/// <summary>The program's options. An unknown option or a bad value is an error that names itself.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: Valtorin [options]\n" +
        "  --headless           run without a window (no GPU)\n" +
        "  --frames N           quit after N frames\n" +
        "  --data-dir DIR       keep settings, caches and logs under DIR\n" +
        "  --seed N             seed of the course's random draws\n" +
        "  --size WxH           window size in pixels (default 1280x720)\n" +
        "  --fullscreen         start in fullscreen\n" +
        "  --screenshot N:FILE  write frame N as a PNG (window only)\n" +
        "  --autoplay           a bot plays with the player's own input\n" +
        "  --bench              measure frame cost, allocations and memory\n" +
        "  --soak               long runs under the bot and random input, checking invariants\n" +
        "  --first-picture      print the time from process start to the first picture, then quit\n" +
        "  --paced              with --bench in a window: frames at 60 Hz as a player's, not as fast as possible\n" +
        "  --no-audio           run silent\n" +
        "  --version            print the version and exit\n" +
        "  --help               print this text and exit";

    public HostOptions Host { get; } = new();

    public bool Autoplay { get; private set; }

    public bool Bench { get; private set; }

    public bool Soak { get; private set; }

    /// <summary>The window bench at the player's 60 Hz pace instead of unthrottled.</summary>
    public bool Paced { get; private set; }

    /// <summary>Quit after the first picture, printing how long it took from the process start.</summary>
    public bool FirstPicture { get; private set; }

    public bool ShowVersion { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and a message.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--headless": cl.Host.Headless = true; break;
                case "--fullscreen": cl.Host.Fullscreen = true; break;
                case "--autoplay": cl.Autoplay = true; break;
                case "--bench": cl.Bench = true; break;
                case "--soak": cl.Soak = true; break;
                case "--first-picture": cl.FirstPicture = true; break;
                case "--paced": cl.Paced = true; break;
                case "--no-audio": cl.Host.NoAudio = true; break;
                case "--version": cl.ShowVersion = true; break;
                case "--help" or "-h": cl.ShowHelp = true; break;
                case "--frames":
                    if (!TryLong(Value(), 1, out long frames))
                    {
                        error = "--frames needs a whole number of frames above 0";
                        return null;
                    }
                    cl.Host.Frames = frames;
                    break;
                case "--seed":
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    cl.Host.Seed = seed;
                    break;
                case "--data-dir":
                    string? dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "--data-dir needs a folder";
                        return null;
                    }
                    cl.Host.DataDir = dir;
                    break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h))
                    {
                        error = "--size needs WIDTHxHEIGHT in pixels, each from 320 to 7680, e.g. 1280x720";
                        return null;
                    }
                    cl.Host.Width = w;
                    cl.Host.Height = h;
                    break;
                case "--screenshot":
                    string? shot = Value();
                    int colon = shot?.IndexOf(':') ?? -1;
                    if (shot == null || colon <= 0 || colon == shot.Length - 1 || !TryLong(shot[..colon], 1, out long frame))
                    {
                        error = "--screenshot needs FRAME:FILE, e.g. 60:shot.png";
                        return null;
                    }
                    cl.Host.ScreenshotFrame = frame;
                    cl.Host.ScreenshotFile = shot[(colon + 1)..];
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (cl.Host.Headless && cl.Host.ScreenshotFile != null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        if (cl.Paced && (cl.Host.Headless || !cl.Bench))
        {
            error = "--paced goes with --bench in a window";
            return null;
        }
        if (cl.Host.Headless && cl.FirstPicture)
        {
            error = "--first-picture needs a window; leave out --headless";
            return null;
        }
        return cl;
    }

    private static bool TryLong(string? s, long min, out long value) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    private static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null)
        {
            return false;
        }
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }
}
