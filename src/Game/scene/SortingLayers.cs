namespace Valtorin.Scenes;

/// <summary>Drawing layers of the world, back to front.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int Clouds = -50;
    public const int Course = 0;
    public const int Hazards = 10;
    public const int Coins = 15;
    public const int Player = 20;
    public const int Effects = 30;
    public const int Logo = 40;
}
