using System.Numerics;

namespace Valtorin.Engine.Physics;

/// <summary>A 2D affine map, p' = x·X + y·Y + T: the part of a transform's matrix the physics sees.</summary>
internal readonly struct Affine2
{
    public readonly Vector2 X;
    public readonly Vector2 Y;
    public readonly Vector2 T;

    public Affine2(Vector2 x, Vector2 y, Vector2 t)
    {
        X = x;
        Y = y;
        T = t;
    }

    /// <summary>The x-y part of a local-to-world matrix (System.Numerics multiplies row vectors).</summary>
    public static Affine2 FromMatrix(in Matrix4x4 m) => new(new Vector2(m.M11, m.M12), new Vector2(m.M21, m.M22), new Vector2(m.M41, m.M42));

    /// <summary>Angle in radians of the frame a body takes from this map: the direction of its x axis (its y axis
    /// turned back by a quarter turn when x collapsed, as under a 90° turn about the y axis).</summary>
    public float FrameAngle()
    {
        if (X.LengthSquared() > 1e-12f)
        {
            return MathF.Atan2(X.Y, X.X);
        }
        if (Y.LengthSquared() > 1e-12f)
        {
            return MathF.Atan2(Y.Y, Y.X) - MathF.PI / 2f;
        }
        return 0f;
    }

    public float Determinant => X.X * Y.Y - X.Y * Y.X;

    /// <summary>The larger of the two axis lengths, which scales circle radii.</summary>
    public float MaxScale => MathF.Max(X.Length(), Y.Length());

    public Vector2 Apply(Vector2 p) => p.X * X + p.Y * Y + T;

    /// <summary>This map seen from a body frame at <paramref name="origin"/> turned by <paramref name="angle"/> radians.</summary>
    public Affine2 RelativeTo(Vector2 origin, float angle)
    {
        float c = MathF.Cos(angle);
        float s = MathF.Sin(angle);
        return new Affine2(Unrotate(X, c, s), Unrotate(Y, c, s), Unrotate(T - origin, c, s));
    }

    public bool ApproxEquals(in Affine2 o, float tolerance) =>
        Near(X, o.X, tolerance) && Near(Y, o.Y, tolerance) && Near(T, o.T, tolerance);

    private static Vector2 Unrotate(Vector2 v, float c, float s) => new(c * v.X + s * v.Y, -s * v.X + c * v.Y);

    private static bool Near(Vector2 a, Vector2 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
}
