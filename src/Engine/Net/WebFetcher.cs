using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Authentication;

namespace Valtorin.Engine.Net;

/// <summary>
/// GET requests for bytes and for files, shared by every service client. One <see cref="HttpClient"/> over one
/// handler serves the whole process: redirects are followed here (at most <see cref="MaxRedirects"/>, each target
/// checked by <see cref="UrlPolicy"/> again, since the handler alone would let a loopback http address send us
/// anywhere over http); bodies are decompressed; connecting has its own limit; the request's time limit covers
/// connecting, the headers and the whole body (a wall-clock cancellation, never the game's clock); the size cap
/// is checked on the declared length and counted while reading, through one pooled buffer.
/// <para>A fetch never throws and its task never faults: every outcome is a <see cref="FetchResult"/> with a
/// reason. Cancelling the owner's token ends it as <see cref="FetchStatus.Canceled"/>. Off the frame thread.</para>
/// </summary>
public sealed class WebFetcher
{
    public const int MaxRedirects = 5;

    /// <summary>How long making a connection may take, within the request's own limit.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);

    private const int BufferSize = 32 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = ConnectTimeout,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        UseCookies = false,
    })
    {
        // Limits come from each request's token: the client's own timeout does not cover reading a chunked body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The process's fetcher.</summary>
    public static WebFetcher Shared { get; } = new();

    /// <summary>The body as bytes.</summary>
    public Task<FetchResult> GetBytes(FetchRequest request, CancellationToken owner = default) =>
        Run(request, null, owner);

    /// <summary>The body into <paramref name="path"/>: written to a unique temporary file beside it, synced and
    /// renamed into place only when the whole body arrived; on any failure the temporary file is deleted and an
    /// existing file at <paramref name="path"/> is left as it was.</summary>
    public Task<FetchResult> DownloadToFile(FetchRequest request, string path, CancellationToken owner = default) =>
        Run(request, path, owner);

    /// <summary>The path of a file named <paramref name="name"/> with extension <paramref name="ext"/> directly in
    /// <paramref name="folder"/>, for names that come from outside (a feed, a remote value); null when the name
    /// could reach anywhere else or is not a plain file name: only letters, digits, '.', '-' and '_', at most
    /// 100 characters, not starting with '.', no device names.</summary>
    public static string? SafeChildPath(string folder, string name, string ext)
    {
        ext = ext.StartsWith('.') ? ext[1..] : ext;
        if (!IsPlainName(name, 100) || name[0] == '.' || name.Contains("..", StringComparison.Ordinal)
            || !IsPlainName(ext, 10) || ext.Contains('.') || IsDeviceName(name))
        {
            return null;
        }
        string full = Path.GetFullPath(folder);
        string child = Path.GetFullPath(Path.Combine(full, name + "." + ext));
        return string.Equals(Path.GetDirectoryName(child), full.TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal)
            ? child
            : null;
    }

    private static bool IsPlainName(string s, int max)
    {
        if (s.Length == 0 || s.Length > max)
        {
            return false;
        }
        foreach (char c in s)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_'))
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsDeviceName(string name)
    {
        int dot = name.IndexOf('.');
        string stem = (dot < 0 ? name : name[..dot]).ToUpperInvariant();
        return stem is "CON" or "PRN" or "AUX" or "NUL"
            || (stem.Length == 4 && (stem.StartsWith("COM", StringComparison.Ordinal) || stem.StartsWith("LPT", StringComparison.Ordinal)) && char.IsAsciiDigit(stem[3]));
    }

    private static async Task<FetchResult> Run(FetchRequest request, string? path, CancellationToken owner)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(owner);
        limit.CancelAfter(request.TimeLimit);
        try
        {
            UrlCheck check = UrlPolicy.Check(request.Url, request.AllowFile);
            if (!check.Allowed)
            {
                return Fail(FetchStatus.Refused, check.Reason, request.Url);
            }
            return check.FilePath != null
                ? await ReadFile(request, check.FilePath, path, limit.Token).ConfigureAwait(false)
                : await Get(request, check.Web!, path, limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (owner.IsCancellationRequested)
        {
            return Fail(FetchStatus.Canceled, "cancelled", request.Url);
        }
        catch (OperationCanceledException)
        {
            return Fail(FetchStatus.TimedOut, $"no whole answer within {request.TimeLimit.TotalSeconds:0.#} s", request.Url);
        }
        catch (Exception e)
        {
            // A fetch never faults; what is left here is a fault of ours, named so it can be found.
            return Fail(FetchStatus.Broken, $"{e.GetType().Name}: {e.Message}", request.Url);
        }
    }

    private static async Task<FetchResult> Get(FetchRequest request, Uri uri, string? path, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            HttpResponseMessage response;
            try
            {
                using var message = new HttpRequestMessage(HttpMethod.Get, uri);
                response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            catch (HttpRequestException e)
            {
                return Fail(Classify(e), Describe(e), uri.OriginalString);
            }
            using (response)
            {
                int code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308)
                {
                    Uri? next = response.Headers.Location is { } location ? new Uri(uri, location) : null;
                    if (next == null)
                    {
                        return Fail(FetchStatus.Broken, $"redirect {code} without a Location", uri.OriginalString, code);
                    }
                    if (hop >= MaxRedirects)
                    {
                        return Fail(FetchStatus.TooManyRedirects, $"more than {MaxRedirects} redirects", uri.OriginalString, code);
                    }
                    UrlCheck check = UrlPolicy.Check(next);
                    if (!check.Allowed)
                    {
                        return Fail(FetchStatus.Refused, $"redirect to {next} refused: {check.Reason}", uri.OriginalString, code);
                    }
                    if (UrlPolicy.IsLoopback(next) && !UrlPolicy.IsLoopback(uri))
                    {
                        // A server elsewhere must not steer us into this machine's own services.
                        return Fail(FetchStatus.Refused, $"redirect from {uri.Host} to this machine refused", uri.OriginalString, code);
                    }
                    uri = next;
                    continue;
                }
                if (code is < 200 or > 299)
                {
                    return new FetchResult
                    {
                        Status = FetchStatus.HttpError,
                        HttpCode = code,
                        RetryAt = RetryAt(response.Headers.RetryAfter),
                        Error = $"HTTP {code} {response.ReasonPhrase}",
                        Url = uri.OriginalString,
                    };
                }
                if (request.HeadersOnly)
                {
                    return new FetchResult { Status = FetchStatus.Ok, HttpCode = code, Url = uri.OriginalString };
                }
                long? declared = response.Content.Headers.ContentLength;
                if (declared > request.MaxBytes)
                {
                    return Fail(FetchStatus.TooLarge, $"the answer declares {declared} bytes, over the cap of {request.MaxBytes}", uri.OriginalString, code);
                }
                try
                {
                    Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    await using (body.ConfigureAwait(false))
                    {
                        return await Receive(request, body, declared, path, uri.OriginalString, code, token).ConfigureAwait(false);
                    }
                }
                catch (Exception e) when (e is HttpRequestException or IOException && !token.IsCancellationRequested)
                {
                    return Fail(FetchStatus.Broken, $"the answer broke off: {e.Message}", uri.OriginalString, code);
                }
            }
        }
    }

    private static async Task<FetchResult> ReadFile(FetchRequest request, string file, string? path, CancellationToken token)
    {
        FileStream source;
        try
        {
            source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(FetchStatus.FileError, $"cannot read {file}: {e.Message}", file);
        }
        await using (source.ConfigureAwait(false))
        {
            if (source.Length > request.MaxBytes)
            {
                return Fail(FetchStatus.TooLarge, $"{file} has {source.Length} bytes, over the cap of {request.MaxBytes}", file);
            }
            try
            {
                return await Receive(request, source, source.Length, path, file, 0, token).ConfigureAwait(false);
            }
            catch (IOException e)
            {
                return Fail(FetchStatus.FileError, $"cannot read {file}: {e.Message}", file);
            }
        }
    }

    /// <summary>Reads the body into memory or into a temporary file committed at the end, counting the bytes.</summary>
    private static async Task<FetchResult> Receive(FetchRequest request, Stream body, long? declared, string? path, string url, int code, CancellationToken token)
    {
        byte[] buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        string? temp = null;
        Stream? sink = null;
        try
        {
            try
            {
                if (path != null)
                {
                    temp = AtomicFile.Begin(path);
                    sink = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, useAsync: true);
                }
                else
                {
                    sink = new MemoryStream(declared is > 0 ? (int)declared.Value : 0);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(FetchStatus.FileError, $"cannot write {path}: {e.Message}", url, code);
            }
            long total = 0;
            while (true)
            {
                // Never asks for more than one byte past the cap, so an endless body stops right there.
                int want = (int)Math.Min(buffer.Length, request.MaxBytes + 1 - total);
                int n = await body.ReadAsync(buffer.AsMemory(0, want), token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                total += n;
                if (total > request.MaxBytes)
                {
                    return Fail(FetchStatus.TooLarge, $"the answer runs past the cap of {request.MaxBytes} bytes", url, code);
                }
                try
                {
                    await sink.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return Fail(FetchStatus.FileError, $"cannot write {path}: {e.Message}", url, code);
                }
            }
            if (declared is { } d && d != total && code != 0)
            {
                return Fail(FetchStatus.Broken, $"the answer ended after {total} of {d} bytes", url, code);
            }
            if (sink is MemoryStream memory)
            {
                return new FetchResult { Status = FetchStatus.Ok, HttpCode = code, Bytes = memory.ToArray(), Length = total, Url = url };
            }
            try
            {
                AtomicFile.Commit((FileStream)sink, temp!, path!);
                temp = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(FetchStatus.FileError, $"cannot write {path}: {e.Message}", url, code);
            }
            return new FetchResult { Status = FetchStatus.Ok, HttpCode = code, Length = total, Url = url };
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            if (sink != null)
            {
                await sink.DisposeAsync().ConfigureAwait(false);
            }
            if (temp != null)
            {
                AtomicFile.Discard(temp);
            }
        }
    }

    private static DateTimeOffset? RetryAt(RetryConditionHeaderValue? retry)
    {
        if (retry?.Delta is { } delta)
        {
            return DateTimeOffset.UtcNow + delta;
        }
        return retry?.Date;
    }

    private static FetchStatus Classify(HttpRequestException e)
    {
        if (e.HttpRequestError == HttpRequestError.SecureConnectionError || e.InnerException is AuthenticationException)
        {
            return FetchStatus.TlsFailed;
        }
        return e.HttpRequestError is HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError
            ? FetchStatus.CantConnect
            : FetchStatus.Broken;
    }

    private static string Describe(HttpRequestException e) =>
        e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;

    private static FetchResult Fail(FetchStatus status, string error, string url, int code = 0) =>
        new() { Status = status, HttpCode = code, Error = error, Url = url };
}
