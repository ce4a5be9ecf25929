using System.Runtime.ExceptionServices;

namespace Valtorin.Engine.Hosting;

/// <summary>
/// Starts a window session with the window first: the window is made on the calling thread (the process's main
/// thread, which the window must run on) while the session's own start (folders, log, settings, services) runs on a
/// worker beside it. The session asks for the window with <see cref="OnWindow"/>, which runs on the main thread and
/// hands back its result or rethrows its fault; a fault of the window's making is rethrown there too, where the
/// session would have made the window itself. A session that never asks (turned away, failed) ends with the window
/// unused and released.
/// </summary>
public sealed class WindowFirst<TWindow>
    where TWindow : class, IDisposable
{
    private readonly object gate = new();
    private TWindow? window;
    private ExceptionDispatchInfo? makingFault;
    private Func<TWindow, int>? asked;
    private bool sessionOver;
    private int answer;
    private ExceptionDispatchInfo? answerFault;
    private bool answered;

    private WindowFirst()
    {
    }

    /// <summary>Runs <paramref name="session"/> on a worker while <paramref name="make"/> runs here, then serves the
    /// session's window request here; returns the session's result (or rethrows its fault) once it has ended.</summary>
    public static int Run(Func<TWindow> make, Func<WindowFirst<TWindow>, int> session)
    {
        var handOff = new WindowFirst<TWindow>();
        Task<int> running = Task.Factory.StartNew(() =>
        {
            try
            {
                return session(handOff);
            }
            finally
            {
                lock (handOff.gate)
                {
                    handOff.sessionOver = true;
                    Monitor.PulseAll(handOff.gate);
                }
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            handOff.window = make();
        }
        catch (Exception e)
        {
            handOff.makingFault = ExceptionDispatchInfo.Capture(e);
        }
        handOff.Serve();
        return running.GetAwaiter().GetResult();
    }

    /// <summary>From the session: runs <paramref name="run"/> over the window on the main thread, once, and returns
    /// its result; the window is released after it. Rethrows a fault of the window's making or of the run.</summary>
    public int OnWindow(Func<TWindow, int> run)
    {
        lock (gate)
        {
            if (asked != null)
            {
                throw new InvalidOperationException("The window runs once.");
            }
            asked = run;
            Monitor.PulseAll(gate);
            while (!answered)
            {
                Monitor.Wait(gate);
            }
        }
        answerFault?.Throw();
        return answer;
    }

    private void Serve()
    {
        Func<TWindow, int>? run;
        lock (gate)
        {
            while (asked == null && !sessionOver)
            {
                Monitor.Wait(gate);
            }
            run = asked;
        }
        if (run == null)
        {
            window?.Dispose();
            return;
        }
        int result = 0;
        ExceptionDispatchInfo? fault = makingFault;
        if (fault == null)
        {
            try
            {
                using (window)
                {
                    result = run(window!);
                }
            }
            catch (Exception e)
            {
                fault = ExceptionDispatchInfo.Capture(e);
            }
        }
        lock (gate)
        {
            answer = result;
            answerFault = fault;
            answered = true;
            Monitor.PulseAll(gate);
        }
    }
}
