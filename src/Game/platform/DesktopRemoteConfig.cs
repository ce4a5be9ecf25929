using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Net;

namespace Valtorin.Platform;

/// <summary>
/// The remote-configuration client of the desktop: fetches one JSON object of key → string from a configured
/// address (<c>https://</c>, <c>file:</c>, or plain <c>http://</c> to this machine) with the standard certificate
/// validation, a time limit and a size cap, and keeps the fetched and the active set in the data folder
/// (<c>remote-config/fetched.json</c>, <c>remote-config/active.json</c>), each replaced whole.
/// <para>A fetch that gets an answer 429 ends completed with the last fetch failed as throttled until its
/// Retry-After (fetches before then ask nobody); one with no answer, an error status or an answer that is not such
/// an object ends faulted, the sets kept as they were. Activation makes the fetched set active at once (the read
/// that follows sees it) and writes it to disk in the background.</para>
/// </summary>
public sealed class DesktopRemoteConfig : IRemoteConfigClient, IDisposable
{
    /// <summary>The settings key that may hold the address when no <c>--remote-config</c> is given.</summary>
    public const string AddressSetting = "RemoteConfigAddress";

    public const long MaxBytes = 256 * 1024;

    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(15);

    /// <summary>How long a 429 without a usable Retry-After keeps us from asking again.</summary>
    public static readonly TimeSpan DefaultThrottle = TimeSpan.FromMinutes(1);

    private readonly string? address;
    private readonly WebFetcher fetcher;
    private readonly TimeProvider clock;
    private readonly string fetchedPath;
    private readonly string activePath;
    private readonly object gate = new();
    private readonly object diskGate = new();
    private readonly CancellationTokenSource life = new();
    private bool disposed;
    private IReadOnlyDictionary<string, string> fetched;
    private IReadOnlyDictionary<string, string> active;
    private RemoteFetchInfo info = RemoteFetchInfo.None;
    private DateTimeOffset lastSuccess = DateTimeOffset.MinValue;
    private DateTimeOffset throttledUntil = DateTimeOffset.MinValue;

    public DesktopRemoteConfig(string? address, string dataFolder, WebFetcher? fetcher = null, TimeProvider? clock = null)
    {
        this.address = string.IsNullOrWhiteSpace(address) ? null : address.Trim();
        this.fetcher = fetcher ?? WebFetcher.Shared;
        this.clock = clock ?? TimeProvider.System;
        string folder = Path.Combine(dataFolder, "remote-config");
        fetchedPath = Path.Combine(folder, "fetched.json");
        activePath = Path.Combine(folder, "active.json");
        fetched = Load(fetchedPath);
        active = Load(activePath);
    }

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

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (address == null)
        {
            return DependencyStatus.UnavailableNotConfigured;
        }
        UrlCheck check = UrlPolicy.Check(address, allowFile: true);
        if (!check.Allowed)
        {
            Log.Warning($"remote config: the address is refused: {check.Reason}");
            return DependencyStatus.UnavailableInvalid;
        }
        return DependencyStatus.Available;
    });

    public Task FetchAsync(TimeSpan minimumCacheAge) => Task.Run(() => Fetch(minimumCacheAge));

    public Task<bool> ActivateAsync()
    {
        lock (gate)
        {
            if (RemoteValues.Same(active, fetched))
            {
                return Task.FromResult(false);
            }
            active = fetched;
        }
        return Task.Run(() =>
        {
            Save(activePath, "active");
            return true;
        });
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

    /// <summary>Cancels fetches under way (they end canceled) and waits for a save in progress; a save that had not
    /// begun is dropped, so nothing writes into the data folder once the session has handed it back.</summary>
    public void Dispose()
    {
        life.Cancel();
        lock (diskGate)
        {
            disposed = true;
        }
    }

    private async Task Fetch(TimeSpan minimumCacheAge)
    {
        if (address == null)
        {
            throw new RemoteConfigFetchException("no remote-configuration address is configured");
        }
        DateTimeOffset now = clock.GetUtcNow();
        lock (gate)
        {
            if (minimumCacheAge > TimeSpan.Zero && now - lastSuccess < minimumCacheAge)
            {
                return;
            }
            if (now < throttledUntil)
            {
                info = info with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Throttled };
                return;
            }
        }
        var request = new FetchRequest(address) { AllowFile = true, MaxBytes = MaxBytes, TimeLimit = TimeLimit };
        FetchResult r = await fetcher.GetBytes(request, life.Token).ConfigureAwait(false);
        now = clock.GetUtcNow();
        if (r.Status == FetchStatus.Canceled)
        {
            throw new OperationCanceledException(life.Token);
        }
        if (r.Status == FetchStatus.HttpError && r.HttpCode == 429)
        {
            DateTimeOffset until = r.RetryAt is { } at && at > now ? at : now + DefaultThrottle;
            lock (gate)
            {
                throttledUntil = until;
                info = info with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Throttled, ThrottledEndTime = until.LocalDateTime };
            }
            return;
        }
        string problem = "";
        IReadOnlyDictionary<string, string>? values = r.IsOk ? RemoteValues.Parse(r.Bytes, out problem) : null;
        if (values == null)
        {
            string why = r.IsOk ? $"the answer from {address} is refused: {problem}" : $"the fetch from {address} failed: {r}";
            Log.Info($"remote config: {why}; the stored sets stay as they are");
            lock (gate)
            {
                info = info with { Status = LastFetchStatus.Failure, Reason = FetchFailureReason.Error };
            }
            throw new RemoteConfigFetchException(why);
        }
        lock (gate)
        {
            fetched = values;
            lastSuccess = now;
            info = info with { Status = LastFetchStatus.Success, Reason = FetchFailureReason.None, FetchTime = now.LocalDateTime };
        }
        Save(fetchedPath, "fetched");
    }

    private static IReadOnlyDictionary<string, string> Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return RemoteValues.Empty;
            }
            var file = new FileInfo(path);
            if (file.Length > MaxBytes)
            {
                Log.Warning($"remote config: {path} is larger than {MaxBytes} bytes; it is ignored");
                return RemoteValues.Empty;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"remote config: {path} cannot be read ({e.Message}); it is ignored");
            return RemoteValues.Empty;
        }
        IReadOnlyDictionary<string, string>? values = RemoteValues.Parse(bytes, out string problem);
        if (values == null)
        {
            Log.Warning($"remote config: {path} is ignored: {problem}");
            return RemoteValues.Empty;
        }
        return values;
    }

    /// <summary>Writes the set now current under the lock, so the last write is always the newest set.</summary>
    private void Save(string path, string which)
    {
        lock (diskGate)
        {
            if (disposed)
            {
                return;
            }
            IReadOnlyDictionary<string, string> latest;
            lock (gate)
            {
                latest = which == "active" ? active : fetched;
            }
            try
            {
                AtomicFile.Write(path, RemoteValues.Serialize(latest));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"remote config: the {which} set could not be saved to {path} ({e.Message}); it is kept in memory");
            }
        }
    }
}
