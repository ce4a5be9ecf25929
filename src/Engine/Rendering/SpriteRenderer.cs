using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform. Lower layers draw first; inside a layer, lower order first.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint and transparency.</summary>
    public Color4 Color { get; set; } = Color4.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer { get; set; }

    public int Order { get; set; }

    /// <summary>When set, the sprite is stretched to this world size instead of its own.</summary>
    public Vector2? Size { get; set; }
}
