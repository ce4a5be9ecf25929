using Valtorin.Engine.UI;

/// <summary>How a download of the cross-promotion ended: stored, refused or failed with a reason for the log, or
/// failed while storing (the I/O error's message).</summary>
public sealed class PromoDownload
{
    public static readonly PromoDownload Stored = new();

    public bool Ok => Error == null && IoError == null;

    public string? Error { get; init; }

    public string? IoError { get; init; }

    /// <summary>An icon's decoded picture.</summary>
    public RawImage? Image { get; init; }
}
