using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Hosting;

namespace Valtorin.Tools.WindowStart;

/// <summary>
/// How long the game takes to show its first picture against an empty MonoGame window, measured the same way for
/// both: from the process start to the first buffer swap. Runs alternate (empty window, game's first launch with
/// an empty raster cache, game's later launch with the cache filled), so a busy machine slows all three alike; the
/// medians and their ratios are printed. Under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet tools/WindowStart/bin/Release/net10.0/WindowStart.dll --runs 10</c>
/// (<c>--game DLL</c> measures another build of the game, <c>--size WxH</c> another window size).
/// <c>--empty</c> is one run of the empty window alone.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int runs = 5, width = 1280, height = 720;
        bool empty = false;
        string? game = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--empty": empty = true; break;
                case "--runs" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0: i++; break;
                case "--game" when next != null: game = Path.GetFullPath(next); i++; break;
                case "--size" when next != null && TrySize(next, out width, out height): i++; break;
                default:
                    Console.Error.WriteLine("usage: WindowStart [--runs N] [--game Valtorin.dll] [--size WxH] | --empty [--size WxH]");
                    return 2;
            }
        }
        return empty ? RunEmpty(width, height) : Compare(runs, game ?? FindGame(), width, height);
    }

    private static int RunEmpty(int width, int height)
    {
        double ms = 0;
        using (var window = new EmptyWindow(width, height))
        {
            window.FirstPicture = () => ms = MillisecondsSinceStart();
            window.Run();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first_picture_ms={ms:0}"));
        return 0;
    }

    private static int Compare(int runs, string? game, int width, int height)
    {
        if (game == null || !File.Exists(game))
        {
            Console.Error.WriteLine($"no game at {game ?? "src/Game/bin/Release/net10.0/Valtorin.dll"}; build it (dotnet build -c Release) or pass --game");
            return 2;
        }
        string self = typeof(Program).Assembly.Location;
        string size = width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
        string scratch = Directory.CreateTempSubdirectory("window-start").FullName;
        try
        {
            string warm = Path.Combine(scratch, "warm");
            // Fills the warm folder's raster cache (and its settings), as a player's first launch does.
            if (Measure(game, "--first-picture", "--size", size, "--data-dir", warm) < 0)
            {
                return 1;
            }
            var emptyMs = new List<double>();
            var firstMs = new List<double>();
            var laterMs = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                // The order turns each run, so no side always follows the same one.
                for (int k = 0; k < 3; k++)
                {
                    double ms = ((k + r) % 3) switch
                    {
                        0 => Record(emptyMs, Measure(self, "--empty", "--size", size)),
                        1 => Record(firstMs, Measure(game, "--first-picture", "--size", size, "--data-dir", Path.Combine(scratch, "first" + r.ToString(CultureInfo.InvariantCulture)))),
                        _ => Record(laterMs, Measure(game, "--first-picture", "--size", size, "--data-dir", warm)),
                    };
                    if (ms < 0)
                    {
                        return 1;
                    }
                }
            }
            double e = Median(emptyMs), f = Median(firstMs), l = Median(laterMs);
            Print("runs", runs);
            Print("empty_window_ms_median", e);
            Print("game_first_launch_ms_median", f);
            Print("game_later_launch_ms_median", l);
            Print("first_launch_ratio", f / e, "0.00");
            Print("later_launch_ratio", l / e, "0.00");
            Console.WriteLine("window_start: empty " + Join(emptyMs) + "; first launch " + Join(firstMs) + "; later launch " + Join(laterMs));
            return 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static double Record(List<double> into, double ms)
    {
        if (ms >= 0)
        {
            into.Add(ms);
        }
        return ms;
    }

    /// <summary>One child run; its first_picture_ms line, or -1 (said why) when it failed.</summary>
    private static double Measure(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        Task<string> err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (string line in output.Split('\n'))
        {
            if (line.StartsWith("first_picture_ms=", StringComparison.Ordinal)
                && double.TryParse(line.AsSpan("first_picture_ms=".Length).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)
                && ms > 0)
            {
                return ms;
            }
        }
        Console.Error.WriteLine($"{Path.GetFileName(dll)} {string.Join(' ', args)}: exit {p.ExitCode}, no first_picture_ms line\n{output}{err.Result}");
        return -1;
    }

    private static string? FindGame()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Game", "bin", "Release", "net10.0", "Valtorin.dll");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static double MillisecondsSinceStart()
    {
        using Process p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n == 0 ? 0 : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }

    private static string Join(List<double> values) => string.Join(' ', values.ConvertAll(v => v.ToString("0", CultureInfo.InvariantCulture)));

    private static void Print(string name, double value, string format = "0") =>
        Console.WriteLine("window_start: " + name + "=" + value.ToString(format, CultureInfo.InvariantCulture));

    private static bool TrySize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOf('x');
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 240;
    }
}
