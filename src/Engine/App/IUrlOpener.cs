namespace Valtorin.Engine.App;

/// <summary>Opens an address with the system's handler (browser, mail client).</summary>
public interface IUrlOpener
{
    /// <summary>True when the opener was started.</summary>
    bool Open(string url);
}
