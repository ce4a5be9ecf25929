using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>Scenery: a cloud that drifts slowly left across the view and comes back in on the right.</summary>
public sealed class CloudDrift : Component
{
    public float speed = 0.1f;
    public float wrapHalfWidth = 11f;

    protected override void OnUpdate()
    {
        Vector3 p = Transform.LocalPosition;
        float x = p.X - speed * Time.DeltaTime;
        if (x < -wrapHalfWidth)
        {
            x += 2f * wrapHalfWidth;
        }
        Transform.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
