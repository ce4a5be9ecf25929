namespace Valtorin.Engine.Net;

/// <summary>The one outcome of a fetch, as a value: a fetch never throws.</summary>
public sealed class FetchResult
{
    public required FetchStatus Status { get; init; }

    /// <summary>The final answer's HTTP status code; 0 when there was none (refused, no connection, a file).</summary>
    public int HttpCode { get; init; }

    /// <summary>The body (<see cref="WebFetcher.GetBytes"/> when it succeeded), else null.</summary>
    public byte[]? Bytes { get; init; }

    /// <summary>Bytes of body received (written to the file, for a download).</summary>
    public long Length { get; init; }

    /// <summary>When the server said to ask again (Retry-After, in seconds or as a date), else null.</summary>
    public DateTimeOffset? RetryAt { get; init; }

    /// <summary>Why it failed, for the caller's log line; "" on success.</summary>
    public string Error { get; init; } = "";

    /// <summary>The address that answered last (after redirects).</summary>
    public string Url { get; init; } = "";

    public bool IsOk => Status == FetchStatus.Ok;

    public override string ToString() => IsOk ? $"ok, {Length} bytes from {Url}" : $"{Status}: {Error}";
}
