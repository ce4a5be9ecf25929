using Valtorin.Engine.Core;

/// <summary>The ad-consent flow; raises <see cref="showLaunchAds"/> once consent is settled.</summary>
public sealed class GDPRScript : Component
{
    public static GDPRScript? instance;

    public bool showLaunchAds;
}
