using System.Diagnostics;
using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Engine.Video;

namespace Valtorin.Engine.Tests.Video;

/// <summary>Small videos made by ffmpeg's own test pattern, and frame stepping that lets a decoder keep up.</summary>
public static class TestVideos
{
    /// <summary>Writes a <paramref name="width"/>×<paramref name="height"/> mp4 of one second at 10 fps.</summary>
    public static string Make(string folder, string name, int width, int height)
    {
        string path = Path.Combine(folder, name);
        var start = new ProcessStartInfo(Ffmpeg.ExecutablePath!) { RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-nostdin", "-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i",
                     string.Create(CultureInfo.InvariantCulture, $"testsrc=size={width}x{height}:rate=10"), "-t", "1",
                     "-pix_fmt", "yuv420p", path })
        {
            start.ArgumentList.Add(a);
        }
        using Process p = Process.Start(start)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, "ffmpeg could not make the test video: " + err);
        return path;
    }

    /// <summary>Steps frames, giving the decoding thread real time between them, until the condition holds (10 s at most).</summary>
    public static void StepUntil(Scene scene, Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), what + " did not happen");
            scene.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Whether the process is gone.</summary>
    public static bool Exited(int pid)
    {
        try
        {
            using Process p = Process.GetProcessById(pid);
            return p.HasExited || p.WaitForExit(2000);
        }
        catch (ArgumentException)
        {
            return true;
        }
    }
}
