namespace Valtorin.Engine.Settings;

/// <summary>Every value of a settings store at one moment.</summary>
public sealed record SettingsSnapshot(
    IReadOnlyDictionary<string, int> Ints,
    IReadOnlyDictionary<string, float> Floats,
    IReadOnlyDictionary<string, string> Strings);
