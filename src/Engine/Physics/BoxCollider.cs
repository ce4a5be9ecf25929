using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> local units centred on <see cref="Collider.Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units (1 × 1 by default). A change rebuilds at the next step.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                ShapeDirty = true;
            }
        }
    }

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        Vector2 h = size * 0.5f;
        var v = new Vertices(4)
        {
            ShapeBuilder.ToAether(toBody.Apply(Offset + new Vector2(-h.X, -h.Y))),
            ShapeBuilder.ToAether(toBody.Apply(Offset + new Vector2(h.X, -h.Y))),
            ShapeBuilder.ToAether(toBody.Apply(Offset + new Vector2(h.X, h.Y))),
            ShapeBuilder.ToAether(toBody.Apply(Offset + new Vector2(-h.X, h.Y))),
        };
        ShapeBuilder.AddPolygon(v, shapes, this);
    }
}
