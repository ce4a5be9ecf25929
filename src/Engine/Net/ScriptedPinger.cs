namespace Valtorin.Engine.Net;

/// <summary>The pinger as a test scripts it: each ping stays pending until <see cref="Reply"/> or
/// <see cref="NoReply"/>, or, with <see cref="Answer"/> set, ends that way at once. Counts the addresses asked.</summary>
public sealed class ScriptedPinger : IPinger
{
    private readonly object gate = new();
    private readonly List<TaskCompletionSource<bool>> held = new();
    private readonly List<string> addresses = new();

    /// <summary>Null holds every ping for the test; true or false ends it at once with that answer.</summary>
    public bool? Answer { get; set; }

    public IReadOnlyList<string> Addresses
    {
        get
        {
            lock (gate)
            {
                return addresses.ToArray();
            }
        }
    }

    public Task<bool> Ping(string address, CancellationToken cancel = default)
    {
        lock (gate)
        {
            addresses.Add(address);
            if (Answer is bool now)
            {
                return Task.FromResult(now);
            }
            var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            held.Add(source);
            return source.Task;
        }
    }

    /// <summary>Every held ping gets its reply.</summary>
    public void Reply() => End(true);

    /// <summary>Every held ping ends without one (a timeout or an unreachable answer).</summary>
    public void NoReply() => End(false);

    private void End(bool replied)
    {
        TaskCompletionSource<bool>[] now;
        lock (gate)
        {
            now = held.ToArray();
            held.Clear();
        }
        foreach (TaskCompletionSource<bool> s in now)
        {
            s.TrySetResult(replied);
        }
    }
}
