using System.Net;

namespace Valtorin.Engine.Net;

/// <summary>
/// Which addresses the game fetches from, checked where a request leaves and again at every redirect:
/// <c>https://</c> to any host; plain <c>http://</c> only to a loopback address (tests, local samples), since
/// anything on the way could read or change it; <c>file:</c> only where the caller allows it (an address the user
/// configured). No address may carry a user name or password (they would end up in logs).
/// </summary>
public static class UrlPolicy
{
    public static UrlCheck Check(string url, bool allowFile)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return UrlCheck.Refuse("no address");
        }
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return allowFile ? CheckFile(url) : UrlCheck.Refuse($"a file address is not accepted here ({url})");
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return UrlCheck.Refuse($"not an absolute address ({url})");
        }
        return Check(uri);
    }

    /// <summary>The web rules alone (a redirect's target is checked with these).</summary>
    public static UrlCheck Check(Uri uri)
    {
        if (!uri.IsAbsoluteUri || uri.Host.Length == 0)
        {
            return UrlCheck.Refuse($"not an address with a host ({uri.OriginalString})");
        }
        if (uri.UserInfo.Length > 0)
        {
            return UrlCheck.Refuse("an address with a user name or password is not accepted");
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            return new UrlCheck(true, uri, null, "");
        }
        if (uri.Scheme == Uri.UriSchemeHttp)
        {
            return IsLoopback(uri)
                ? new UrlCheck(true, uri, null, "")
                : UrlCheck.Refuse($"plain http is accepted only to this machine ({uri.Host}); use https");
        }
        return UrlCheck.Refuse($"the scheme \"{uri.Scheme}\" is not accepted");
    }

    /// <summary>"localhost" or a loopback literal (127.0.0.0/8, ::1); names are not resolved.</summary>
    public static bool IsLoopback(Uri uri)
    {
        string host = uri.Host;
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }
        return uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6
            && IPAddress.TryParse(host, out IPAddress? ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary><c>file:///abs/path</c>, <c>file://localhost/abs/path</c>, or <c>file:PATH</c> with a plain path
    /// (relative to the working folder), as people type it on a command line.</summary>
    private static UrlCheck CheckFile(string url)
    {
        string rest = url[5..];
        string path;
        if (rest.StartsWith("//", StringComparison.Ordinal))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !uri.IsFile
                || !(uri.Host.Length == 0 || uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)))
            {
                return UrlCheck.Refuse($"a file address must name a file on this machine ({url})");
            }
            path = uri.LocalPath;
        }
        else
        {
            path = rest;
        }
        if (path.Length == 0 || path.IndexOf('\0') >= 0)
        {
            return UrlCheck.Refuse($"a file address needs a path ({url})");
        }
        try
        {
            return new UrlCheck(true, null, Path.GetFullPath(path), "");
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return UrlCheck.Refuse($"not a usable path ({url}): {e.Message}");
        }
    }
}
