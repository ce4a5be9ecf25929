using Valtorin.Engine.Logging;

namespace Valtorin.Engine.App;

/// <summary>
/// What happens when an exception escapes: one report in the state folder (<see cref="CrashReport"/>), the settings
/// flushed, one line on the error output naming the report, and the exit code <see cref="ExitCode"/>. The host's
/// frame loop hands what escapes it to <see cref="Report"/>; an exception that ends a worker thread arrives through
/// <see cref="AppDomain.UnhandledException"/>, where the process is ended with the same code once the report is
/// written. A task whose fault nobody observed is not a crash: its result was awaited by no one, the runtime
/// finds it only when the collector runs (at a moment unrelated to the fault), and ending a session then would
/// punish the player for work that no longer mattered; it is written to the log as an error with its stack.
/// Installed for the length of a session; disposing removes the handlers.
/// </summary>
public sealed class CrashGuard : IDisposable
{
    /// <summary>The exit code of a crashed game (EX_SOFTWARE of sysexits: an internal fault).</summary>
    public const int ExitCode = 70;

    private readonly Application app;
    private readonly Func<bool> flushSettings;
    private readonly TextWriter error;
    private int reported;

    /// <param name="app">Its state folder takes the report; its name and version head it.</param>
    /// <param name="flushSettings">Saves the settings store.</param>
    /// <param name="error">Where the one line goes (the process's error output).</param>
    public CrashGuard(Application app, Func<bool> flushSettings, TextWriter error)
    {
        this.app = app;
        this.flushSettings = flushSettings;
        this.error = error;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        TaskScheduler.UnobservedTaskException += OnUnobservedTask;
    }

    /// <summary>The report written, or null before a crash (or when the folder refused it).</summary>
    public string? ReportPath { get; private set; }

    /// <summary>Reports <paramref name="e"/>, which escaped at <paramref name="where"/>, flushes the settings and returns
    /// <see cref="ExitCode"/> for the process to end with. Only the first crash of a session is reported.</summary>
    public int Report(Exception e, string where)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0)
        {
            return ExitCode;
        }
        DateTime now = DateTime.UtcNow;
        Log.Error($"The game crashed ({where}): {e}");
        string? path = null;
        try
        {
            path = CrashReport.Write(app.StatePath, CrashReport.Compose(e, where, app.ProductName, app.Version, now), now);
        }
        catch (Exception io) when (io is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The crash report could not be written to {app.StatePath}: {io.Message}");
        }
        ReportPath = path;
        try
        {
            flushSettings();
        }
        catch (Exception flush)
        {
            // The store is the frame thread's; a worker's crash may meet it mid-change. The file stays whole either way.
            Log.Error($"The settings could not be flushed after the crash: {flush.GetType().Name}");
        }
        error.WriteLine(path != null
            ? $"{app.ProductName} crashed; the report is {path}"
            : $"{app.ProductName} crashed; no report could be written (see the log)");
        error.Flush();
        return ExitCode;
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        TaskScheduler.UnobservedTaskException -= OnUnobservedTask;
    }

    private void OnUnhandled(object sender, UnhandledExceptionEventArgs args)
    {
        Exception e = args.ExceptionObject as Exception ?? new InvalidOperationException("a non-exception object was thrown");
        int code = Report(e, $"thread \"{Thread.CurrentThread.Name ?? "unnamed"}\"");
        // Ends the process here with the game's code; left to itself the runtime would abort (SIGABRT) without it.
        Environment.Exit(code);
    }

    private static void OnUnobservedTask(object? sender, UnobservedTaskExceptionEventArgs args)
    {
        args.SetObserved();
        Log.Error($"A background task failed and nobody waited for it: {args.Exception}");
    }
}
