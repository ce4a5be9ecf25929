using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>Conversions from an element's local space to canvas space (reference pixels, y up) and to screen
/// pixels (top-left origin, y down). Pure arithmetic; nothing allocates.</summary>
internal static class UiGeometry
{
    /// <summary>The turn about z of a rotation, radians, counter-clockwise.</summary>
    public static float AngleAboutZ(Quaternion q)
    {
        if (q.Z == 0f && q.X == 0f && q.Y == 0f)
        {
            return 0f;
        }
        return MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
    }

    public static RectangleF CanvasBounds(in Matrix3x2 toCanvas, RectangleF local)
    {
        Vector2 a = Vector2.Transform(new Vector2(local.Left, local.Top), toCanvas);
        Vector2 b = Vector2.Transform(new Vector2(local.Right, local.Top), toCanvas);
        Vector2 c = Vector2.Transform(new Vector2(local.Left, local.Bottom), toCanvas);
        Vector2 d = Vector2.Transform(new Vector2(local.Right, local.Bottom), toCanvas);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectangleF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Axis-aligned screen bounds of a local rectangle (for fills, text and raw pictures, which do not turn).</summary>
    public static RectangleF ScreenBounds(in Matrix3x2 toCanvas, RectangleF local, float scale, float screenHeight)
    {
        RectangleF c = CanvasBounds(toCanvas, local);
        return new RectangleF(c.X * scale, screenHeight - (c.Y + c.Height) * scale, c.Width * scale, c.Height * scale);
    }

    /// <summary>
    /// The screen rectangle, turn and pivot that draw <paramref name="local"/> as the element's matrix places it:
    /// the rectangle is laid out unturned around the element's pivot, then turned about that pivot.
    /// </summary>
    public static bool SpriteDest(in Matrix3x2 m, RectangleF local, float scale, float screenHeight,
        out RectangleF dest, out Vector2 pivot01, out float rotationDegrees, out bool flipY)
    {
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float width = local.Width * sx * scale;
        float height = local.Height * sy * scale;
        if (!(width > 0f) || !(height > 0f))
        {
            dest = default;
            pivot01 = default;
            rotationDegrees = 0f;
            flipY = false;
            return false;
        }
        // A mirrored matrix (negative scale on one axis) is a vertical flip plus a turn.
        flipY = m.M11 * m.M22 - m.M12 * m.M21 < 0f;
        rotationDegrees = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float fx = -local.X / local.Width;
        float fy = flipY ? -local.Y / local.Height : (local.Y + local.Height) / local.Height;
        Vector2 origin = m.Translation;
        float px = origin.X * scale;
        float py = screenHeight - origin.Y * scale;
        dest = new RectangleF(px - fx * width, py - fy * height, width, height);
        pivot01 = new Vector2(fx, fy);
        return true;
    }

    public static Color4 Multiply(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
