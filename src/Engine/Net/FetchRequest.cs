namespace Valtorin.Engine.Net;

/// <summary>One GET: the address, its limits, and whether a <c>file:</c> address may be read.</summary>
public sealed class FetchRequest
{
    public FetchRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>Wall-clock limit on the whole request: connecting, the headers and the entire body.</summary>
    public TimeSpan TimeLimit { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The most bytes the body may have after decompression.</summary>
    public long MaxBytes { get; init; } = 1024 * 1024;

    /// <summary>Whether a <c>file:</c> address is read as a local file (only for addresses the user configured).</summary>
    public bool AllowFile { get; init; }

    /// <summary>Only the answer's status matters: the body is not read.</summary>
    public bool HeadersOnly { get; init; }
}
