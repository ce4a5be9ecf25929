using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>
/// The remote-configuration client as a test scripts it. The dependency check reports <see cref="Dependencies"/>;
/// each fetch stays pending until the test ends it with <see cref="EndFetch"/>, on whatever frame it likes (so with
/// nothing scripted, as offline, no fetch ever ends and nothing is stored). Activation copies the fetched set.
/// </summary>
public sealed class ScriptedRemoteConfig : IRemoteConfigClient
{
    private readonly object gate = new();
    private readonly Queue<TaskCompletionSource> pending = new();
    private readonly SemaphoreSlim started = new(0);
    private Dictionary<string, string> fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    private RemoteFetchInfo info = RemoteFetchInfo.None;
    private int fetches;
    private int activations;
    private int checks;

    public DependencyStatus Dependencies { get; set; } = DependencyStatus.Available;

    /// <summary>Fetches asked for so far.</summary>
    public int Fetches => Volatile.Read(ref fetches);

    public int Activations => Volatile.Read(ref activations);

    public int DependencyChecks => Volatile.Read(ref checks);

    public RemoteFetchInfo Info
    {
        get
        {
            lock (gate)
            {
                return info;
            }
        }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Interlocked.Increment(ref checks);
        DependencyStatus status = Dependencies;
        // Ends on a worker thread, as the real check does.
        return Task.Run(() => status);
    }

    public Task FetchAsync(TimeSpan minimumCacheAge)
    {
        var source = new TaskCompletionSource();
        lock (gate)
        {
            pending.Enqueue(source);
            fetches++;
        }
        started.Release();
        return source.Task;
    }

    /// <summary>Waits (at most <paramref name="limit"/>) until <paramref name="count"/> fetches have been asked
    /// for in all, for a test whose fetch starts on a worker thread. False if they were not.</summary>
    public bool WaitForFetches(int count, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Fetches < count)
        {
            TimeSpan left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero || !started.Wait(left))
            {
                return Fetches >= count;
            }
        }
        return true;
    }

    /// <summary>Ends the oldest pending fetch: the last-fetch information becomes <paramref name="after"/>, the
    /// fetched set <paramref name="values"/> (when given), then the task ends as <paramref name="ending"/>.
    /// Called on the frame thread, the frame continuation runs at the next frame. False when none is pending.</summary>
    public bool EndFetch(FetchEnding ending, RemoteFetchInfo after, IReadOnlyDictionary<string, string>? values = null)
    {
        TaskCompletionSource? source;
        lock (gate)
        {
            if (!pending.TryDequeue(out source))
            {
                return false;
            }
            info = after;
            if (values != null)
            {
                fetched = new Dictionary<string, string>(values, StringComparer.Ordinal);
            }
        }
        switch (ending)
        {
            case FetchEnding.Completed: source.SetResult(); break;
            case FetchEnding.Faulted: source.SetException(new InvalidOperationException("scripted fetch failure")); break;
            default: source.SetCanceled(); break;
        }
        return true;
    }

    /// <summary>Puts a set in place as the active one, as a device that fetched it on an earlier launch has.</summary>
    public void SetActive(IReadOnlyDictionary<string, string> values)
    {
        lock (gate)
        {
            active = new Dictionary<string, string>(values, StringComparer.Ordinal);
        }
    }

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            activations++;
            bool changed = !RemoteValues.Same(active, fetched);
            active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            return Task.FromResult(changed);
        }
    }

    public string GetValue(string key)
    {
        lock (gate)
        {
            return active.TryGetValue(key, out string? v) ? v : "";
        }
    }

    public Task ContinueOnFrameThread(Task task, Component owner, Action<Task> continuation) =>
        FrameContinuation.Run(task, owner, continuation);
}
