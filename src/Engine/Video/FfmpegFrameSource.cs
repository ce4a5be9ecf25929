/*
 * Runs ffmpeg as a child process and hands its piped output over one whole frame per `Read`, on
 * the decoding thread of `DecodeSession`. `Open` starts the process, `Rewind` replaces it with a
 * new one, and `Dispose` ends it. `Abort` may come from another thread meanwhile, so `process`,
 * `output` and `aborted` are written under `gate`, while the slow waits happen outside it.
 */
using System.Diagnostics;
using System.Globalization;

namespace Valtorin.Engine.Video;

/// <summary>
/// Frames of a video file from the system's ffmpeg: one process, started with its arguments as a list (never a
/// shell), reading only that file (the file protocol only, the mp4 demuxer forced, so a file posing as a playlist
/// cannot make it open anything else), writing raw RGBA frames of the requested size to a pipe at a fixed rate.
/// The source owns the process: <see cref="Abort"/> and <see cref="Dispose"/> kill it.
/// </summary>
internal sealed class FfmpegFrameSource : IVideoFrameSource
{
    public const float Rate = 30f;

    private readonly object gate = new();
    private readonly string executable;
    private readonly string file;
    private readonly int width;
    private readonly int height;
    private readonly VideoAspectRatio aspect;
    private readonly bool loop;
    private Process? process;
    private Stream? output;
    private string? lastError;
    /// <summary>
    /// Stays set once `Abort` has run, so neither `Open` nor `Rewind` can start a process
    /// afterwards.
    /// </summary>
    private bool aborted;

    public FfmpegFrameSource(string executable, string file, int width, int height, VideoAspectRatio aspect, bool loop)
    {
        this.executable = executable;
        this.file = file;
        this.width = width;
        this.height = height;
        this.aspect = aspect;
        this.loop = loop;
    }

    public float FrameRate => Rate;

    /// <summary>
    /// Set when `Read` returns false: null after a clean end or an abort, else the reason.
    /// `DecodeSession` rewinds only on null.
    /// </summary>
    public string? Problem { get; private set; }

    /// <summary>The running process's id, or 0.</summary>
    public int ProcessId
    {
        get
        {
            lock (gate)
            {
                try
                {
                    return process != null && !process.HasExited ? process.Id : 0;
                }
                catch (InvalidOperationException)
                {
                    return 0;
                }
            }
        }
    }

    public string? Open()
    {
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string a in Arguments())
        {
            start.ArgumentList.Add(a);
        }
        var p = new Process { StartInfo = start };
        p.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data))
            {
                lastError = e.Data.Trim();
            }
        };
        lock (gate)
        {
            // Checked under the lock that `Abort` takes: an abort either comes first and nothing
            // starts, or waits until `process` is stored and kills it.
            if (aborted)
            {
                p.Dispose();
                return "stopped";
            }
            try
            {
                p.Start();
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                p.Dispose();
                return "ffmpeg could not be started: " + e.Message;
            }
            // Error output must be drained, or a full pipe would block ffmpeg and leave `Read`
            // waiting for a frame.
            p.BeginErrorReadLine();
            process = p;
            output = p.StandardOutput.BaseStream;
        }
        return null;
    }

    public bool Read(byte[] frame)
    {
        Stream? s = output;
        if (s == null)
        {
            return false;
        }
        int got;
        try
        {
            // A pipe delivers a frame in pieces, so this loops until the buffer is full. The
            // buffer must hold width * height * 4 bytes (640 x 360 gives 921600), or later frames
            // would start mid-picture. A shorter count means the stream ended, and the partial
            // frame is not reported.
            got = s.ReadAtLeast(frame, frame.Length, throwOnEndOfStream: false);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            got = 0;
        }
        if (got == frame.Length)
        {
            return true;
        }
        Problem = EndProblem();
        return false;
    }

    public string? Rewind()
    {
        // A pipe cannot seek, so going back to the first frame takes a new process.
        Close();
        Problem = null;
        return Open();
    }

    public void Abort()
    {
        lock (gate)
        {
            aborted = true;
            // Killing the process ends its pipe, which releases a blocked `Read`. Disposal is left
            // to `Close`.
            Kill(process);
        }
    }

    public void Dispose() => Close();

    private IEnumerable<string> Arguments()
    {
        string w = width.ToString(CultureInfo.InvariantCulture);
        string h = height.ToString(CultureInfo.InvariantCulture);
        // `FitInside` keeps the proportions and centres the picture on transparent padding: 1600 x
        // 800 into 400 x 400 scales to 400 x 200, with 100 rows above and below. Otherwise the
        // picture is stretched to the size.
        string fit = aspect == VideoAspectRatio.FitInside
            ? $"scale={w}:{h}:force_original_aspect_ratio=decrease,pad={w}:{h}:(ow-iw)/2:(oh-ih)/2:color=black@0"
            : $"scale={w}:{h}";
        var args = new List<string> { "-nostdin", "-hide_banner", "-loglevel", "error", "-protocol_whitelist", "file", "-f", "mp4" };
        if (loop)
        {
            // An input option, so it has to precede `-i`; -1 repeats without end.
            args.Add("-stream_loop");
            args.Add("-1");
        }
        // "file:" keeps a path that looks like an option or a protocol from being read as one.
        args.AddRange(new[] { "-i", "file:" + file, "-an", "-sn", "-dn", "-vf", fit + ",fps=" + Rate.ToString(CultureInfo.InvariantCulture),
            "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1" });
        return args;
    }

    private string? EndProblem()
    {
        Process? p;
        lock (gate)
        {
            p = process;
        }
        if (p == null)
        {
            return "ffmpeg is not running";
        }
        // Output can end before the process does; the limit keeps a hung one from holding the
        // decoding thread.
        if (!p.WaitForExit(2000))
        {
            return "ffmpeg stopped writing frames";
        }
        p.WaitForExit(); // lets the error reader finish its last line
        // A killed process exits with an error code, which must not count as a decoding failure.
        if (aborted)
        {
            return null;
        }
        return p.ExitCode == 0 ? null : "ffmpeg: " + (lastError ?? $"exit code {p.ExitCode}");
    }

    private void Close()
    {
        Process? p;
        lock (gate)
        {
            // Detached under the lock, so a second `Close` finds null and returns.
            p = process;
            process = null;
            output = null;
        }
        if (p == null)
        {
            return;
        }
        Kill(p);
        try
        {
            p.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    private static void Kill(Process? p)
    {
        if (p == null)
        {
            return;
        }
        try
        {
            // The process may still exit between this check and `Kill`, hence the catch.
            if (!p.HasExited)
            {
                p.Kill();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // Already gone.
        }
    }
}
