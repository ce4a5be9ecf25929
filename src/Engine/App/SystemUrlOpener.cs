using System.Diagnostics;
using Valtorin.Engine.Logging;

namespace Valtorin.Engine.App;

/// <summary>
/// Opens addresses with xdg-open (Linux), open (macOS) or the shell's association (Windows). The address is
/// passed as one argument, never through a shell, and only web, mail and store schemes are accepted.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private static readonly string[] AllowedSchemes = { "http", "https", "mailto", "market" };

    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Error($"Refused to open \"{url}\": only http, https, mailto and market addresses are opened.");
            return false;
        }
        Log.Info("open url: " + url);
        try
        {
            ProcessStartInfo psi;
            if (OperatingSystem.IsWindows())
            {
                psi = new ProcessStartInfo(url) { UseShellExecute = true };
            }
            else
            {
                psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                psi.ArgumentList.Add(url);
            }
            using Process? p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"Could not open \"{url}\": {e.Message}");
            return false;
        }
    }

    public static bool IsAllowed(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0 || url.Length > 4096)
        {
            return false;
        }
        string scheme = url[..colon];
        return Array.Exists(AllowedSchemes, s => string.Equals(s, scheme, StringComparison.OrdinalIgnoreCase));
    }
}
