using Valtorin.Engine.App;
using Valtorin.Engine.Logging;

namespace Valtorin.Platform;

/// <summary>
/// Opens store links (<c>market://details?id=PACKAGE</c>) with the program the machine has for them, and when it
/// has none, the web store's page of that package instead (<see cref="WebStoreDetails"/> followed by the package).
/// Every other address goes to the inner opener unchanged. Whether a store program exists is found once, on a
/// worker, when the opener is made. A package name that is not one (letters, digits, '_' and '.') is refused.
/// </summary>
public sealed class StoreLinkOpener : IUrlOpener
{
    public const string StorePrefix = "market://details?id=";

    private readonly IUrlOpener inner;
    private readonly Task<bool> storeHandled;

    public StoreLinkOpener(IUrlOpener inner, ISchemeHandlers handlers, string webStoreDetails)
    {
        this.inner = inner;
        WebStoreDetails = webStoreDetails;
        storeHandled = Task.Run(() => handlers.IsHandled("market"));
    }

    /// <summary>The web store's page address up to the package name, e.g. "https://…/details?id=".</summary>
    public string WebStoreDetails { get; }

    public bool Open(string url)
    {
        if (!url.StartsWith(StorePrefix, StringComparison.OrdinalIgnoreCase))
        {
            return inner.Open(url);
        }
        string package = url[StorePrefix.Length..];
        if (!IsPackageName(package))
        {
            Log.Error($"Refused to open \"{url}\": \"{package}\" is not a package name.");
            return false;
        }
        return inner.Open(storeHandled.Result ? url : WebStoreDetails + package);
    }

    public static bool IsPackageName(string s)
    {
        if (s.Length == 0 || s.Length > 255 || s[0] == '.' || s[^1] == '.')
        {
            return false;
        }
        foreach (char c in s)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '.')
            {
                return false;
            }
        }
        return true;
    }
}
