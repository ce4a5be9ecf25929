namespace Valtorin.Platform;

/// <summary>Whether the game is in front of the player, as the ads client's app-state notifier reports it.</summary>
public enum AppState
{
    Foreground,
    Background,
}
