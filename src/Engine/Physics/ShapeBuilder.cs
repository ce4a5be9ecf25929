using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using Valtorin.Engine.Logging;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>Turns collider outlines, already mapped into their body's frame, into Aether shapes. Runs only when
/// a collider is (re)built, never per frame, so it may allocate.</summary>
internal static class ShapeBuilder
{
    /// <summary>Every shape gets density 1; the body's mass is then scaled to <see cref="RigidBody.Mass"/>.</summary>
    public const float Density = 1f;

    private const float MinArea = 1e-6f;

    public static AVector2 ToAether(NVector2 v) => new(v.X, v.Y);

    public static NVector2 ToNumerics(AVector2 v) => new(v.X, v.Y);

    public static void AddCircle(NVector2 center, float radius, List<Shape> shapes, Collider owner)
    {
        if (!(radius > 1e-4f))
        {
            Log.Warning($"{owner}: circle radius {radius} is too small; the collider has no shape.");
            return;
        }
        shapes.Add(new CircleShape(radius, Density) { Position = ToAether(center) });
    }

    /// <summary>Adds a simple polygon: one shape when it is convex and small enough, else its convex parts.</summary>
    public static void AddPolygon(Vertices v, List<Shape> shapes, Collider owner)
    {
        RemoveNearDuplicates(v);
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea)
        {
            Log.Warning($"{owner}: the outline has no area; the collider has no shape.");
            return;
        }
        v.ForceCounterClockWise();
        if (v.Count <= AetherSettings.MaxPolygonVertices && v.IsConvex())
        {
            AddConvex(v, shapes, owner);
            return;
        }
        List<Vertices> parts;
        try
        {
            parts = Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e)
        {
            Log.Warning($"{owner}: the outline could not be split into convex parts ({e.Message}); the collider has no shape.");
            return;
        }
        foreach (Vertices part in parts)
        {
            if (part.Count <= AetherSettings.MaxPolygonVertices)
            {
                AddConvex(part, shapes, owner);
                continue;
            }
            foreach (Vertices triangle in Triangulate.ConvexPartition(part, TriangulationAlgorithm.Earclip, true, 0.001f, false))
            {
                AddConvex(triangle, shapes, owner);
            }
        }
    }

    private static void AddConvex(Vertices v, List<Shape> shapes, Collider owner)
    {
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea)
        {
            return;
        }
        v.ForceCounterClockWise();
        // Aether keeps a skin of PolygonRadius around every polygon; shrinking the outline by it makes a box rest
        // on the ground where its outline says, not 0.015 above it.
        Vertices shape = Inset(v, AetherSettings.PolygonRadius) ?? v;
        try
        {
            shapes.Add(new PolygonShape(shape, Density));
        }
        catch (Exception e)
        {
            Log.Warning($"{owner}: a polygon part was refused ({e.Message}).");
        }
    }

    /// <summary>The convex counter-clockwise polygon moved inward by <paramref name="d"/>, or null when it is too thin.</summary>
    private static Vertices? Inset(Vertices v, float d)
    {
        int n = v.Count;
        var result = new Vertices(n);
        for (int i = 0; i < n; i++)
        {
            AVector2 prev = v[(i + n - 1) % n];
            AVector2 cur = v[i];
            AVector2 next = v[(i + 1) % n];
            NVector2 n1 = OutwardNormal(prev, cur);
            NVector2 n2 = OutwardNormal(cur, next);
            float denom = 1f + NVector2.Dot(n1, n2);
            if (denom < 0.1f)
            {
                return null;
            }
            NVector2 moved = ToNumerics(cur) - d * (n1 + n2) / denom;
            result.Add(ToAether(moved));
        }
        for (int i = 0; i < n; i++)
        {
            AVector2 a = v[i], b = v[(i + 1) % n];
            AVector2 a2 = result[i], b2 = result[(i + 1) % n];
            // An edge that flipped direction means the polygon is thinner than twice the skin.
            if ((b.X - a.X) * (b2.X - a2.X) + (b.Y - a.Y) * (b2.Y - a2.Y) <= 0f)
            {
                return null;
            }
        }
        return result.GetSignedArea() > MinArea ? result : null;
    }

    private static NVector2 OutwardNormal(AVector2 a, AVector2 b)
    {
        var e = new NVector2(b.X - a.X, b.Y - a.Y);
        float len = e.Length();
        return len < 1e-12f ? NVector2.Zero : new NVector2(e.Y / len, -e.X / len);
    }

    private static void RemoveNearDuplicates(Vertices v)
    {
        for (int i = v.Count - 1; i >= 0 && v.Count > 0; i--)
        {
            AVector2 a = v[i];
            AVector2 b = v[(i + 1) % v.Count];
            if (v.Count > 1 && MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f)
            {
                v.RemoveAt(i);
            }
        }
    }
}
