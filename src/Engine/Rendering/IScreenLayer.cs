namespace Valtorin.Engine.Rendering;

/// <summary>Something drawn in screen pixels after the world, once per drawn frame (the interface, modal cards,
/// overlays). Register it with <see cref="DrawRegistry.AddScreenLayer"/> or the window host's list.</summary>
public interface IScreenLayer
{
    /// <summary>Frame step 7, after the world. Must not allocate.</summary>
    void Draw(IScreenDrawer drawer);

    /// <summary>Draws everything the layer can show, hidden parts and other looks included, for a drawer that
    /// rasterises ahead what is asked of it (when the window first draws and after a resize). May allocate.</summary>
    void DrawEverything(IScreenDrawer drawer) { }
}
