/*
 * Turns the argument list into one options object, or into null plus an error text that names the
 * offending option. A single forward pass reads each argument; options that need a value pull the
 * next argument through a local helper that also moves the loop index on. Window, frame, seed and
 * data-folder settings land in the shared Host object, the others in privately set properties of
 * the result. Once the pass is over, rules that involve several options are checked, so the order
 * in which they were typed does not matter. Numbers are parsed with the invariant culture, so the
 * same command line reads alike on every machine.
 */
using System.Globalization;
using Valtorin.Engine.Hosting;
using Valtorin.Platform.Diagnostics;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>The program's options. An unknown option or a bad value is an error that names itself.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse: the defaults quoted here for runs, crossings and
    /// jobs (200, 100, 4) repeat the initial values of ReportRuns, ReportCrossings and ReportJobs,
    /// so change both together.
    /// </summary>
    public const string Usage =
        "usage: Valtorin [options]\n" +
        "  --headless           run without a window (no GPU)\n" +
        "  --frames N           quit after N frames\n" +
        "  --data-dir DIR       keep settings, caches and logs under DIR\n" +
        "  --seed N             seed of the course's random draws\n" +
        "  --size WxH           window size in pixels (default: as the window was last closed, else 1280x720)\n" +
        "  --fullscreen         start in fullscreen (default: as the window was last closed)\n" +
        "  --windowed           start in a window\n" +
        "  --screenshot N:FILE  write frame N as a PNG (window only; may be given more than once)\n" +
        "  --autoplay           a bot plays with the player's own input\n" +
        "  --press-jitter MS    the bot's presses land off by this much (standard deviation, ms)\n" +
        "  --press-lead MS      the bot decides this far ahead (ms), so a press can be early\n" +
        "  --press-miss P       share of the bot's presses that are lost (0 to 1)\n" +
        "  --course-report      measure the course with a person's timing (headless): per block and whole runs\n" +
        "  --runs N             whole runs of the course report (default 200)\n" +
        "  --crossings N        crossings of each block and rise in the course report (default 100; 0: none)\n" +
        "  --jobs N             processes the course report shares its work among (default 4)\n" +
        "  --block NAME         the course report plays only the blocks whose names start so (e.g. BlockMiddle2)\n" +
        "  --bench              measure frame cost, allocations and memory\n" +
        "  --soak               long runs under the bot and random input, checking invariants\n" +
        "  --first-picture      print the time from process start to the first picture, then quit\n" +
        "  --paced              with --bench in a window: frames at 60 Hz as a player's, not as fast as possible\n" +
        "  --no-audio           run silent\n" +
        "  --ads-host URL       ask this ad server for house ads (https, or http on this machine)\n" +
        "  --consent-region R   eea: the player is inside the European Economic Area, so ad consent is asked;\n" +
        "                       outside (the default): it is not\n" +
        "  --web-store URL      web store page up to the package name, opened for store links nothing else opens\n" +
        "  --remote-config URL  fetch the remote flags from URL (https://…, file:PATH, or http:// to this machine)\n" +
        "  --promo-host URL     the cross-promotion's host (https://…, or http:// to this machine)\n" +
        "  --version            print the version and exit\n" +
        "  --help               print this text and exit";

    /// <summary>
    /// Created with the object and filled in place by Parse; the property cannot be replaced, but
    /// its contents stay writable to whoever holds the result.
    /// </summary>
    public HostOptions Host { get; } = new();

    public bool Autoplay { get; private set; }

    public bool Bench { get; private set; }

    public bool Soak { get; private set; }

    /// <summary>The house-ad server's address, or null for the built-in cards.</summary>
    public string? AdsHost { get; private set; }

    /// <summary>The region setting of the desktop consent library: inside the European Economic Area.</summary>
    public bool ConsentInsideEea { get; private set; }

    /// <summary>Where store links go when no program on the machine opens them (the package name follows).</summary>
    public string WebStore { get; private set; } = DefaultWebStore;

    /// <summary>
    /// Ends in "id=" because the package name is appended directly after it; an address given with
    /// --web-store is used the same way and should end so too.
    /// </summary>
    public const string DefaultWebStore = "https://valtorin.example.com/store/details?id=";
    /// <summary>The window bench at the player's 60 Hz pace instead of unthrottled.</summary>
    public bool Paced { get; private set; }

    /// <summary>Quit after the first picture, printing how long it took from the process start.</summary>
    public bool FirstPicture { get; private set; }

    /// <summary>
    /// Only a flag: Parse keeps reading after --version or --help, so a bad option later on the
    /// line still yields null and an error.
    /// </summary>
    public bool ShowVersion { get; private set; }

    /// <summary>The bot's press timing; null when not given (exact presses).</summary>
    public float? PressJitterMs { get; private set; }

    /// <summary>
    /// Milliseconds from 0 to 10000; null means the option was not given, which PressTimingGiven
    /// tells apart from an explicit 0.
    /// </summary>
    public float? PressLeadMs { get; private set; }

    /// <summary>
    /// A share from 0 to 1, so 0.25 loses a quarter of the presses; null when not given.
    /// </summary>
    public float? PressMissRate { get; private set; }

    /// <summary>Any of the press options given, even as zeros: the bot then plays once, unrehearsed, so that
    /// <c>--press-jitter 0 --press-lead 0 --press-miss 0</c> is the plain bot.</summary>
    public bool PressTimingGiven => PressJitterMs != null || PressLeadMs != null || PressMissRate != null;

    /// <summary>
    /// Parse accepts this only together with --headless.
    /// </summary>
    public bool CourseReport { get; private set; }

    /// <summary>
    /// Parse allows 0 to 100000.
    /// </summary>
    public int ReportRuns { get; private set; } = 200;

    public int ReportCrossings { get; private set; } = 100;

    /// <summary>
    /// At least 1, unlike the run and crossing counts, which may be 0.
    /// </summary>
    public int ReportJobs { get; private set; } = 4;

    /// <summary>The course report plays only the blocks whose names start with this; null: every block.</summary>
    public string? ReportBlock { get; private set; }

    /// <summary>The share of the course report's work one of its processes does (part, parts).</summary>
    public (int Part, int Parts)? ReportPart { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Where the remote flags are fetched from; null: the setting, if any.</summary>
    public string? RemoteConfigUrl { get; private set; }

    /// <summary>The cross-promotion's host; null: the setting, if any.</summary>
    public string? PromoHost { get; private set; }

    /// <summary>Parses the arguments; on failure returns null and a message. An option that takes a value refuses a
    /// missing one and one that is itself an option (<c>--data-dir --headless</c>), naming what it needs.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Filled step by step and returned only if every check passes; each failure returns null
        // instead, so a caller never gets half-read options.
        var cl = new CommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Reset for each option, so an error message cannot quote an argument that an earlier
            // option turned down.
            string? offered = null;
            // The next argument as this option's value; null when there is none or it is another option.
            string? Value()
            {
                // At the end of the list nothing was offered, so the message from Needs stays in
                // its short form.
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                // The index is not moved here: the refused argument is only remembered for the
                // message.
                if (IsOption(args[i + 1]))
                {
                    offered = args[i + 1];
                    return null;
                }
                // Advancing the index consumes the value, so the loop does not read it again as an
                // option. Each case must therefore call Value once at most; a second call would
                // swallow the following argument.
                return args[++i];
            }
            // Call this after Value, which sets what it quotes. For "--data-dir --headless" it
            // gives: --data-dir needs a folder, not the option "--headless".
            string Needs(string what) => offered != null ? $"{a} needs {what}, not the option \"{offered}\"" : $"{a} needs {what}";
            switch (a)
            {
                case "--headless": cl.Host.Headless = true; break;
                // Fullscreen and windowed clear each other, so the last one typed wins; with
                // neither, both flags stay as HostOptions made them.
                case "--fullscreen": cl.Host.Fullscreen = true; cl.Host.Windowed = false; break;
                case "--windowed": cl.Host.Windowed = true; cl.Host.Fullscreen = false; break;
                case "--autoplay": cl.Autoplay = true; break;
                case "--bench": cl.Bench = true; break;
                case "--soak": cl.Soak = true; break;
                case "--first-picture": cl.FirstPicture = true; break;
                case "--paced": cl.Paced = true; break;
                case "--no-audio": cl.Host.NoAudio = true; break;
                case "--version": cl.ShowVersion = true; break;
                case "--help" or "-h": cl.ShowHelp = true; break;
                case "--course-report": cl.CourseReport = true; break;
                case "--press-jitter" or "--press-lead":
                    if (!TryFloat(Value(), 0f, 10_000f, out float ms))
                    {
                        error = a + " needs milliseconds from 0 to 10000";
                        return null;
                    }
                    if (a == "--press-jitter")
                    {
                        cl.PressJitterMs = ms;
                    }
                    else
                    {
                        cl.PressLeadMs = ms;
                    }
                    break;
                case "--press-miss":
                    if (!TryFloat(Value(), 0f, 1f, out float miss))
                    {
                        error = "--press-miss needs a share from 0 to 1";
                        return null;
                    }
                    cl.PressMissRate = miss;
                    break;
                case "--runs" or "--crossings" or "--jobs":
                    // The upper limit is tested on the long, before the casts to int below, so a
                    // huge number is refused rather than wrapped. A missing value is null, which
                    // fails in TryLong.
                    if (!TryLong(Value(), a == "--jobs" ? 1 : 0, out long count) || count > 100_000)
                    {
                        error = a + " needs a whole number" + (a == "--jobs" ? " from 1" : " from 0") + " to 100000";
                        return null;
                    }
                    if (a == "--runs")
                    {
                        cl.ReportRuns = (int)count;
                    }
                    else if (a == "--crossings")
                    {
                        cl.ReportCrossings = (int)count;
                    }
                    else
                    {
                        cl.ReportJobs = (int)count;
                    }
                    break;
                case "--block":
                    string? block = Value();
                    // Case matters: "BlockMiddle2" and plain "Block" pass, "Middle2" and
                    // "blockMiddle2" do not.
                    if (string.IsNullOrWhiteSpace(block) || !block.StartsWith("Block", StringComparison.Ordinal))
                    {
                        error = "--block needs the start of a block name, e.g. BlockMiddle2 or BlockHard";
                        return null;
                    }
                    cl.ReportBlock = block;
                    break;
                case "--course-report-part":
                    string? share = Value();
                    // A missing value gives -1, the same as text without a slash, so one test
                    // below covers both.
                    int slash = share?.IndexOf('/') ?? -1;
                    // The order matters: the slices are taken only once a slash is known to stand
                    // after at least one character. K counts from 0, so with four parts "0/4" to
                    // "3/4" pass and "4/4" is refused.
                    if (share == null || slash <= 0 || !TryLong(share[..slash], 0, out long part) || !TryLong(share[(slash + 1)..], 1, out long parts) || part >= parts)
                    {
                        error = "--course-report-part needs K/N with K below N";
                        return null;
                    }
                    cl.ReportPart = ((int)part, (int)parts);
                    break;
                case "--frames":
                    if (!TryLong(Value(), 1, out long frames))
                    {
                        error = Needs("a whole number of frames above 0");
                        return null;
                    }
                    cl.Host.Frames = frames;
                    break;
                case "--seed":
                    // Negative seeds work: "-5" has a single dash, so Value does not take it for
                    // an option.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = Needs("a whole number");
                        return null;
                    }
                    cl.Host.Seed = seed;
                    break;
                case "--ads-host":
                    string? adsHost = Value();
                    // A file address is refused here, whereas --remote-config allows one.
                    if (adsHost == null || !UrlPolicy.Check(adsHost, allowFile: false).Allowed)
                    {
                        error = "--ads-host needs an https:// address, or an http:// address on this machine";
                        return null;
                    }
                    cl.AdsHost = adsHost;
                    break;
                case "--consent-region":
                    // The match is exact and case-sensitive; a missing value is null and falls to
                    // the default branch with the unknown ones.
                    switch (Value())
                    {
                        case "eea": cl.ConsentInsideEea = true; break;
                        case "outside": cl.ConsentInsideEea = false; break;
                        default:
                            error = "--consent-region needs eea or outside";
                            return null;
                    }
                    break;
                case "--web-store":
                    string? store = Value();
                    if (store == null || !Uri.TryCreate(store, UriKind.Absolute, out Uri? storeUri) || storeUri.Scheme != Uri.UriSchemeHttps)
                    {
                        error = "--web-store needs an https address, e.g. https://store.example.org/details?id=";
                        return null;
                    }
                    // The text is kept as typed, not as the parsed Uri, since the package name is
                    // joined to its end.
                    cl.WebStore = store;
                    break;
                case "--data-dir":
                    string? dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = Needs("a folder");
                        return null;
                    }
                    cl.Host.DataDir = dir;
                    break;
                case "--size":
                    if (!TrySize(Value(), out int w, out int h))
                    {
                        error = Needs("WIDTHxHEIGHT in pixels, width 320 to 7680 and height 240 to 4320, e.g. 1280x720");
                        return null;
                    }
                    cl.Host.Width = w;
                    cl.Host.Height = h;
                    // Marks the size as asked for on the command line, which the numbers alone
                    // would not show if they equalled a default.
                    cl.Host.SizeGiven = true;
                    break;
                case "--screenshot":
                    string? shot = Value();
                    // Only the first colon divides, so a drive letter survives:
                    // "60:C:\shots\a.png" gives frame 60 and file "C:\shots\a.png".
                    int colon = shot?.IndexOf(':') ?? -1;
                    // Refuses an empty frame (":a.png"), an empty file ("60:") and frame 0, as
                    // frames count from 1 here.
                    if (shot == null || colon <= 0 || colon == shot.Length - 1 || !TryLong(shot[..colon], 1, out long frame))
                    {
                        error = Needs("FRAME:FILE, e.g. 60:shot.png");
                        return null;
                    }
                    // Repeats add up, whereas repeating an option with a single value keeps the
                    // last one.
                    cl.Host.Screenshots.Add(new ScreenshotRequest(frame, shot[(colon + 1)..]));
                    break;
                case "--remote-config":
                    string? url = Value();
                    if (url == null || !UrlPolicy.Check(url, allowFile: true).Allowed)
                    {
                        error = "--remote-config needs an https:// address, file:PATH, or an http:// address on this machine";
                        return null;
                    }
                    cl.RemoteConfigUrl = url;
                    break;
                case "--promo-host":
                    string? host = Value();
                    // The normalised form is what gets stored, not the typed text; null means the
                    // host was refused or missing.
                    string? normalized = DesktopPromotionClient.NormalizeHost(host, out _);
                    if (normalized == null)
                    {
                        error = Needs("an https:// address, or an http:// address on this machine");
                        return null;
                    }
                    cl.PromoHost = normalized;
                    break;
                default:
                    // A stray value lands here too, such as a second word after an option that
                    // takes one.
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        // Checks across options wait until the whole line is read, so "--course-report --headless"
        // and the reverse both pass.
        if (cl.CourseReport && !cl.Host.Headless)
        {
            error = "--course-report runs without a window; add --headless";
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
        error = CheckScreenshots(cl);
        return error == null ? cl : null;
    }

    /// <summary>Screenshots need a window and a frame the run reaches.</summary>
    private static string? CheckScreenshots(CommandLine cl)
    {
        List<ScreenshotRequest> shots = cl.Host.Screenshots;
        // Without screenshots there is nothing to check, and a headless run is fine.
        if (shots.Count == 0)
        {
            return null;
        }
        if (cl.Host.Headless)
        {
            return "--screenshot needs a window; leave out --headless";
        }
        // The window bench without --frames runs its own number of frames.
        long last = cl.Host.Frames > 0 ? cl.Host.Frames : cl.Bench ? WindowBench.DefaultFrames : 0;
        // Reports the first request that lies too far. With --frames 100, frame 100 passes and
        // frame 101 fails; a last frame of 0 means no known end, so any frame passes.
        foreach (ScreenshotRequest shot in shots)
        {
            if (last > 0 && shot.Frame > last)
            {
                return $"--screenshot {shot.Frame}:{shot.File} is past the last frame ({last}); the run would end before it";
            }
        }
        return null;
    }

    /// <summary>An argument that names an option rather than giving a value (a negative number is a value).</summary>
    private static bool IsOption(string arg) => arg.StartsWith("--", StringComparison.Ordinal) || arg == "-h";

    /// <summary>
    /// Null, non-numbers and values beyond the range of long return false. The out value means
    /// something only on true, as a number below the minimum is still written to it.
    /// </summary>
    private static bool TryLong(string? s, long min, out long value) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;

    /// <summary>
    /// Both limits are included. NaN parses but fails the comparisons, so it is refused; "1e3" is
    /// read as 1000.
    /// </summary>
    private static bool TryFloat(string? s, float min, float max, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static bool TrySize(string? s, out int w, out int h)
    {
        w = h = 0;
        if (s == null)
        {
            return false;
        }
        // Splits at the first lower-case x: "1280x720" gives 1280 and 720, while "1280X720" has
        // none and fails. NumberStyles.None takes digits only, so signs and spaces are refused,
        // and so is "1280x720x2".
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320;
    }
}
