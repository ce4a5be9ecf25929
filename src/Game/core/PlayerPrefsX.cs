using Valtorin.Engine.Settings;

namespace Valtorin;

/// <summary>Booleans in the settings store: the int 1 is true, anything else (or nothing) is false.</summary>
public static class PlayerPrefsX
{
    /// <summary>Stores 1 or 0; false when the store refused the value.</summary>
    public static bool SetBool(this SettingsStore store, string name, bool value)
    {
        try
        {
            store.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    public static bool GetBool(this SettingsStore store, string name) => store.GetInt(name) == 1;

    public static bool GetBool(this SettingsStore store, string name, bool defaultValue) =>
        store.GetInt(name, defaultValue ? 1 : 0) == 1;
}
