namespace Valtorin.Platform;

/// <summary>The screen orientation an app-open load asks for.</summary>
public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}
