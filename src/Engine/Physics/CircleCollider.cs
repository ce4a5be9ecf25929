using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Valtorin.Engine.Physics;

/// <summary>A circle of <see cref="Radius"/> local units centred on <see cref="Collider.Offset"/>. Under a
/// non-uniform scale it stays a circle, sized by the larger axis.</summary>
public sealed class CircleCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in the object's local units (0.5 by default). A change rebuilds at the next step.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            if (radius != value)
            {
                radius = value;
                ShapeDirty = true;
            }
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes) =>
        ShapeBuilder.AddCircle(toBody.Apply(Offset), radius * toBody.MaxScale, shapes, this);

    /// <summary>A circle is the same under a mirror: only its centre and size matter. (A hazard that faces its
    /// heading by turning about y would otherwise rebuild its fixtures, and allocate, at every turn.)</summary>
    internal override bool SameShapes(in Affine2 built, in Affine2 now, float tolerance)
    {
        Vector2 a = built.Apply(Offset);
        Vector2 b = now.Apply(Offset);
        return MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance
            && MathF.Abs(built.MaxScale - now.MaxScale) <= tolerance;
    }
}
