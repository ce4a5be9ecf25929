using Valtorin.Engine.Core;

namespace Valtorin.Platform;

/// <summary>
/// The remote-configuration service client. Every member may be called from any thread. Values are read from the
/// active set; a fetch fills the fetched set, and activation makes the fetched set active.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Whether the client can be used. The task ends on a worker thread, and so do continuations
    /// attached to it in the ordinary way.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Asks the service for the values unless the last successful fetch is younger than
    /// <paramref name="minimumCacheAge"/>. The task ends completed, faulted (no network, a bad answer) or canceled;
    /// the details are in <see cref="Info"/>.</summary>
    Task FetchAsync(TimeSpan minimumCacheAge);

    /// <summary>Makes the fetched set active; true when the active set changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of <paramref name="key"/> as a string; "" when the active set lacks it.</summary>
    string GetValue(string key);

    RemoteFetchInfo Info { get; }

    /// <summary>Runs <paramref name="continuation"/> on the frame thread, through <paramref name="owner"/>'s
    /// scene dispatcher, once <paramref name="task"/> has ended; nothing runs if the owner is destroyed by then.
    /// The returned task ends when the continuation has run.</summary>
    Task ContinueOnFrameThread(Task task, Component owner, Action<Task> continuation);
}
