using System.Reflection;

namespace Valtorin.Engine.App;

/// <summary>The application as the game sees it: its folders, name and version, quitting and opening addresses.</summary>
public sealed class Application
{
    /// <summary>The state and cache folders default to folders inside the data folder.</summary>
    public Application(string? dataPath = null, IUrlOpener? urlOpener = null, string? productName = null, string? version = null,
        string? statePath = null, string? cachePath = null)
    {
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "valtorin-memory");
        StatePath = statePath ?? Path.Combine(DataPath, "state");
        CachePath = cachePath ?? Path.Combine(DataPath, "cache");
        UrlOpener = urlOpener ?? new RecordingUrlOpener();
        Assembly entry = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        ProductName = productName ?? entry.GetCustomAttribute<AssemblyProductAttribute>()?.Product ?? "Valtorin Hop";
        Version = version ?? entry.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion?.Split('+')[0] ?? "0.0.0";
    }

    /// <summary>The persistent data folder: settings, caches.</summary>
    public string DataPath { get; }

    /// <summary>The state folder: logs, event records, crash reports (what may be lost without harm to play).</summary>
    public string StatePath { get; }

    /// <summary>The cache folder: what can be made again (rasters, downloads that are fetched anew).</summary>
    public string CachePath { get; }

    public string ProductName { get; }

    public string Version { get; }

    public IUrlOpener UrlOpener { get; }

    private volatile bool quitRequested;

    /// <summary>True once <see cref="Quit"/> was called; read by the host loop at the end of each frame. May be set
    /// from any thread (a termination signal asks for a quit from the runtime's signal thread).</summary>
    public bool IsQuitRequested => quitRequested;

    /// <summary>True while the window has the focus (headless: always).</summary>
    public bool HasFocus { get; internal set; } = true;

    /// <summary>True: the screen never blanks or sleeps while the game runs (the window host keeps it on).</summary>
    public bool ScreenNeverSleeps { get; set; }

    /// <summary>True while the window covers the screen (the window host keeps it current; headless: always false).</summary>
    public bool IsFullscreen { get; internal set; }

    /// <summary>A switch between the window and fullscreen was asked and the host has not taken it yet.</summary>
    public bool FullscreenTogglePending { get; private set; }

    /// <summary>Asks the window host to switch between the window and fullscreen before the next frame, as F11 does.
    /// Headless there is no window and nothing changes.</summary>
    public void ToggleFullscreen() => FullscreenTogglePending = true;

    /// <summary>The host takes a pending switch (once) and reports the window's state after it.</summary>
    internal bool TakeFullscreenToggle()
    {
        bool pending = FullscreenTogglePending;
        FullscreenTogglePending = false;
        return pending;
    }

    /// <summary>Asks the host to end the game after this frame; the host flushes the settings first.</summary>
    public void Quit() => quitRequested = true;

    public bool OpenUrl(string url) => UrlOpener.Open(url);

    /// <summary>Maker and model, separated by a blank ("LENOVO 20XW"): the firmware's names where the system gives
    /// them, else "PC" and the processor architecture. Never the machine's own name, which people make personal.</summary>
    public string DeviceModel => deviceModel ??= ReadDeviceModel();

    public string OperatingSystemDescription => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    private string? deviceModel;

    private static string ReadDeviceModel()
    {
        string vendor = FirmwareName("sys_vendor");
        string product = FirmwareName("product_name");
        return vendor.Length > 0 && product.Length > 0
            ? vendor + " " + product
            : "PC " + System.Runtime.InteropServices.RuntimeInformation.OSArchitecture;
    }

    /// <summary>One word of the firmware's description (Linux), or "".</summary>
    private static string FirmwareName(string file)
    {
        try
        {
            string path = "/sys/devices/virtual/dmi/id/" + file;
            if (!OperatingSystem.IsLinux() || !File.Exists(path))
            {
                return "";
            }
            string text = File.ReadAllText(path).Trim();
            // The mail names maker and model one word each.
            return text.Length is > 0 and <= 64 ? text.Replace(' ', '-') : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }
}
