namespace Valtorin.Platform;

/// <summary>The app-events client as a test scripts it: initialisations end when the test says (or at once with
/// <see cref="InitialiseAtOnce"/>); requests and activations are counted.</summary>
public sealed class ScriptedAppEvents : IAppEventsClient
{
    private readonly Queue<Action> pending = new();
    private int activations;

    public bool IsInitialized { get; set; }

    public bool InitialiseAtOnce { get; set; }

    public int InitRequests { get; private set; }

    public int Activations => Volatile.Read(ref activations);

    public void Init(Action onInitComplete)
    {
        InitRequests++;
        pending.Enqueue(onInitComplete);
        if (InitialiseAtOnce)
        {
            CompleteInit();
        }
    }

    /// <summary>Ends the oldest pending initialisation: the client is initialised, then its callback runs.</summary>
    public void CompleteInit()
    {
        Action done = pending.Dequeue();
        IsInitialized = true;
        done();
    }

    public void ActivateApp() => Interlocked.Increment(ref activations);
}
