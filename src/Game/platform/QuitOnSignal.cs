using System.Runtime.InteropServices;
using Valtorin.Engine.App;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>
/// Turns the first termination signal (SIGTERM, SIGINT, SIGHUP) into a request to quit, which the frame loop honours
/// at the end of its frame; later signals take their default course. Without it the runtime ends the process at once
/// and the settings of the session in memory are lost.
/// </summary>
public sealed class QuitOnSignal : IDisposable
{
    private readonly Application app;
    private readonly List<PosixSignalRegistration> registrations = new();
    private int signals;

    public QuitOnSignal(Application app)
    {
        this.app = app;
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // Not every platform has every signal (Windows has no SIGHUP); the others still work.
            }
        }
    }

    /// <summary>How many termination signals arrived.</summary>
    public int Signals => Volatile.Read(ref signals);

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref signals) == 1)
        {
            context.Cancel = true;
            Log.Info($"{context.Signal} received; quitting.");
            app.Quit();
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in registrations)
        {
            r.Dispose();
        }
        registrations.Clear();
    }
}
