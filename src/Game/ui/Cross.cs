using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>Moves a close button (<see cref="cro"/>) to (<see cref="x1"/>, <see cref="y1"/>) each time it is enabled
/// while <see cref="cros1"/> is showing; otherwise the button stays where it is.</summary>
public sealed class Cross : Component
{
    public RectTransform? cro;

    public SceneObject? cros1;

    public float x1 = 2f;

    public float y1 = -0.0009759812f;

    protected override void OnEnable()
    {
        if (cro != null && cros1 != null && cros1.ActiveInHierarchy)
        {
            cro.Transform.LocalPosition = new Vector3(x1, y1, 0f);
        }
    }
}
