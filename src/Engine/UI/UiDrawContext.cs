namespace Valtorin.Engine.UI;

/// <summary>Per-canvas facts a graphic needs to draw itself: screen pixels per reference pixel and the screen height
/// (to turn y-up canvas space into the drawer's y-down pixels).</summary>
internal readonly struct UiDrawContext
{
    public UiDrawContext(float scale, float screenHeight)
    {
        Scale = scale;
        ScreenHeight = screenHeight;
    }

    public float Scale { get; }

    public float ScreenHeight { get; }
}
