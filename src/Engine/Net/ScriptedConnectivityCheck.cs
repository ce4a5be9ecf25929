namespace Valtorin.Engine.Net;

/// <summary>The connectivity test as a test scripts it: each request ends with <see cref="Answer"/> at once, or,
/// while <see cref="Hold"/> is set, stays pending until <see cref="Release"/>.</summary>
public sealed class ScriptedConnectivityCheck : IConnectivityCheck
{
    private readonly object gate = new();
    private readonly List<(TaskCompletionSource<bool> Source, CancellationTokenRegistration Cancel)> held = new();
    private readonly List<string> addresses = new();

    public bool Answer { get; set; }

    public bool Hold { get; set; }

    /// <summary>The addresses asked, in order.</summary>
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

    public Task<bool> Request(string address, CancellationToken cancel = default)
    {
        lock (gate)
        {
            addresses.Add(address);
            if (!Hold)
            {
                return Task.FromResult(Answer);
            }
            var source = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            CancellationTokenRegistration reg = cancel.Register(() => source.TrySetResult(false));
            held.Add((source, reg));
            return source.Task;
        }
    }

    /// <summary>Ends every held request with <paramref name="answer"/>.</summary>
    public void Release(bool answer)
    {
        (TaskCompletionSource<bool>, CancellationTokenRegistration)[] now;
        lock (gate)
        {
            now = held.ToArray();
            held.Clear();
        }
        foreach ((TaskCompletionSource<bool> source, CancellationTokenRegistration reg) in now)
        {
            reg.Dispose();
            source.TrySetResult(answer);
        }
    }
}
