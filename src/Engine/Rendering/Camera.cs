using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>An orthographic camera centred on its object's x and y. The view's height is
/// twice <see cref="OrthographicSize"/> world units; its width follows the window's aspect
/// (see <see cref="WorldView"/>). The first active camera of the scene is the one drawn.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color4 BackgroundColor { get; set; } = new(0.45f, 0.75f, 0.95f, 1f);

    protected internal override void OnEnable() => DrawRegistry.Of(Scene).Add(this);

    protected internal override void OnDisable() => DrawRegistry.Of(Scene).Remove(this);
}
