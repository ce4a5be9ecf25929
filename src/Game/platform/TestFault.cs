namespace Valtorin.Platform;

/// <summary>
/// For tests only: a fault injected into a real game process, so the crash tests can watch what a crash does to
/// the process (its report, its settings, its exit code). Named by the environment variable
/// <see cref="Variable"/> (never by a command-line option or a setting, which a player might reach): "frame"
/// throws out of the host's frame loop, "worker" throws on a thread of its own, "task" faults a task nobody waits
/// for; each after <see cref="AtFrame"/> frames. "build" throws out of the window's building of its scene (which
/// runs beside MonoGame's making of the window). Unset, nothing changes.
/// </summary>
public static class TestFault
{
    public const string Variable = "VALTORIN_TEST_FAULT";

    public const long AtFrame = 5;

    /// <summary>The message of every injected fault; a crash report must not repeat it (messages can quote input).</summary>
    public const string Message = "injected test fault 5c1e";

    /// <summary><paramref name="inner"/> (the host's after-frame step, or null) with the named fault added, or
    /// <paramref name="inner"/> itself when the variable is unset.</summary>
    public static Func<long, bool>? Wrap(Func<long, bool>? inner)
    {
        string? kind = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(kind))
        {
            return inner;
        }
        return frame =>
        {
            if (frame == AtFrame)
            {
                Inject(kind);
            }
            else if (kind == "task" && frame > AtFrame && frame <= AtFrame + 60)
            {
                // The runtime finds an unobserved fault when the task is collected, and a pool thread may still hold
                // it for a moment: collect over the next frames rather than at some later, unrelated collection.
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            return inner?.Invoke(frame) ?? true;
        };
    }

    /// <summary>Where the window's scene has been built: throws when the named fault is "build".</summary>
    public static void AfterBuilding()
    {
        if (Environment.GetEnvironmentVariable(Variable) == "build")
        {
            throw new InvalidOperationException(Message);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FaultUnwatchedTask()
    {
        Task task = Task.Run(() => throw new InvalidOperationException(Message));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    private static void Inject(string kind)
    {
        switch (kind)
        {
            case "frame":
                throw new InvalidOperationException(Message);
            case "worker":
                new Thread(() => throw new InvalidOperationException(Message)) { Name = "test fault", IsBackground = true }.Start();
                break;
            case "task":
                FaultUnwatchedTask();
                break;
            case "build":
                break; // the window's building threw before any frame; a headless game builds nothing beside
            default:
                throw new ArgumentException($"{Variable} names no fault: {kind}");
        }
    }
}
