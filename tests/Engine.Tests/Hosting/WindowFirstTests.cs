/*
 * Checks the hand-off in WindowFirst.Run between the making of a window and a session that runs on
 * another thread. Run takes both as callbacks; the session may call OnWindow to have work done
 * with the window on the thread that called Run, and gets that work's result or exception back.
 * What the session returns or throws is then the outcome of Run. FakeWindow counts its disposals,
 * so the tests can tell one release from none or two.
 */
using Valtorin.Engine.Hosting;

namespace Valtorin.Engine.Tests.Hosting;

public class WindowFirstTests
{
    // Long enough never to be reached when the hand-off works; a broken one fails rather than hangs.
    private static readonly TimeSpan Stuck = TimeSpan.FromSeconds(30);

    private sealed class FakeWindow : IDisposable
    {
        public int Disposed;

        public void Dispose() => Disposed++;
    }

    [Fact]
    public void The_window_is_made_while_the_session_starts_and_runs_on_the_calling_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        // Set by the session and awaited by the window's making, so the test passes only if the
        // two overlap.
        using var sessionStarted = new ManualResetEventSlim();
        var window = new FakeWindow();
        int sessionThread = 0, runThread = 0;

        int code = WindowFirst<FakeWindow>.Run(
            () =>
            {
                // Made only once the session is under way: a session that waited for the window would never get here.
                Assert.True(sessionStarted.Wait(Stuck), "the session did not start beside the window's making");
                return window;
            },
            handOff =>
            {
                sessionThread = Environment.CurrentManagedThreadId;
                sessionStarted.Set();
                // The 7 comes back to the session, which adds one; the 8 checked below therefore
                // went through both and not straight from the window's work to the caller.
                return handOff.OnWindow(w =>
                {
                    Assert.Same(window, w);
                    // The window must still be alive while the work runs; its one disposal is
                    // checked after Run has returned.
                    Assert.Equal(0, w.Disposed);
                    runThread = Environment.CurrentManagedThreadId;
                    return 7;
                }) + 1;
            });

        Assert.Equal(8, code);
        Assert.NotEqual(main, sessionThread);
        Assert.Equal(main, runThread);
        Assert.Equal(1, window.Disposed);
    }

    [Fact]
    public void A_session_that_never_asks_releases_the_window_and_its_own_result_or_fault_comes_back()
    {
        var turnedAway = new FakeWindow();
        // The session ignores the hand-off, so nobody uses the window, yet it has to be disposed
        // once.
        Assert.Equal(3, WindowFirst<FakeWindow>.Run(() => turnedAway, _ => 3));
        Assert.Equal(1, turnedAway.Disposed);

        var failed = new FakeWindow();
        var fault = new InvalidDataException("session");
        // Same, not just the same type: the session's exception must arrive as the very object
        // thrown, without a wrapper.
        Assert.Same(fault, Assert.Throws<InvalidDataException>(() => WindowFirst<FakeWindow>.Run(() => failed, _ => throw fault)));
        Assert.Equal(1, failed.Disposed);
    }

    /// <summary>The session meets the window's faults where it would have made and run the window itself.</summary>
    [Fact]
    public void Faults_of_the_making_and_of_the_run_are_rethrown_to_the_session()
    {
        var making = new InvalidOperationException("no display");
        Exception? seen = null;
        int code = WindowFirst<FakeWindow>.Run(() => throw making, handOff =>
        {
            // Record.Exception catches the fault inside the session, which then ends normally;
            // that is why Run returns 9 and does not throw.
            seen = Record.Exception(() => handOff.OnWindow(_ => 0));
            return 9;
        });
        Assert.Equal(9, code);
        Assert.Same(making, seen);

        var window = new FakeWindow();
        var running = new IOException("frame loop");
        code = WindowFirst<FakeWindow>.Run(() => window, handOff =>
        {
            // Here the window exists and its work fails: the fault goes to the session, and the
            // window is still disposed once.
            seen = Record.Exception(() => handOff.OnWindow(_ => throw running));
            return 4;
        });
        Assert.Equal(4, code);
        Assert.Same(running, seen);
        Assert.Equal(1, window.Disposed);
    }
}
