namespace Valtorin.Engine.Net;

/// <summary>The policy's verdict on one address: a web address, a local file, or refused with a reason.</summary>
public readonly record struct UrlCheck(bool Allowed, Uri? Web, string? FilePath, string Reason)
{
    public static UrlCheck Refuse(string reason) => new(false, null, null, reason);
}
