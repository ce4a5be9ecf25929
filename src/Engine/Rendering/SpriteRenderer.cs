using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform. Lower layers draw first; inside a layer, lower order first,
/// then the older renderer first. Only renderers that are enabled on an active object are drawn.</summary>
public sealed class SpriteRenderer : Component, IAlphaTarget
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

    /// <summary>Sprites this renderer may be switched to by code (not by an animator), so that the window can
    /// rasterise them ahead at the renderer's size.</summary>
    public IReadOnlyList<Sprite> Alternates { get; set; } = Array.Empty<Sprite>();

    float IAlphaTarget.Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected internal override void OnEnable() => DrawRegistry.Of(Scene).Add(this);

    internal override void OnPrepare() => DrawRegistry.Of(Scene).MakeRoom(this);

    protected internal override void OnDisable() => DrawRegistry.Of(Scene).Remove(this);
}
