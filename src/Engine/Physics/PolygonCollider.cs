using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>A simple polygon, convex or not, through <see cref="Points"/> (local units, shifted by
/// <see cref="Collider.Offset"/>). A concave outline or one of more than 8 points is split into convex parts.</summary>
public sealed class PolygonCollider : Collider
{
    private List<Vector2> points = new();

    /// <summary>The outline in the object's local units, in either winding. Assigning rebuilds at the next step;
    /// after editing the list in place, call <see cref="MarkShapeChanged"/>. Fewer than 3 points: no shape.</summary>
    public List<Vector2> Points
    {
        get => points;
        set
        {
            points = value ?? new List<Vector2>();
            ShapeDirty = true;
        }
    }

    /// <summary>Rebuilds the outline at the next step after <see cref="Points"/> was edited in place.</summary>
    public void MarkShapeChanged() => ShapeDirty = true;

    internal override void BuildShapes(in Affine2 toBody, List<Shape> shapes)
    {
        if (points.Count < 3)
        {
            return;
        }
        var v = new Vertices(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            v.Add(ShapeBuilder.ToAether(toBody.Apply(points[i] + Offset)));
        }
        ShapeBuilder.AddPolygon(v, shapes, this);
    }

    private protected override void CopyShapeData() => points = new List<Vector2>(points);
}
