using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>A loading spinner in game time: <see cref="rotateSpeed"/> degrees a second clockwise, still while the
/// game is paused or the component disabled (the video popup switches it on and off).</summary>
public sealed class LoadingCircle : Component
{
    public RectTransform? rectComponent;

    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 200f;

    protected override void OnStart() => rectComponent = GetComponent<RectTransform>();

    protected override void OnUpdate()
    {
        if (rectComponent != null)
        {
            Spin.AboutZ(rectComponent.Transform, -(rotateSpeed * Time.DeltaTime));
        }
    }
}
