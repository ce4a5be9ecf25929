using System.Drawing;
using System.Numerics;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Where the world lands on the window. The camera fixes the view's height (2 × orthographic size); its width
/// follows the window's shape between <see cref="MinAspect"/> (4:3) and <see cref="MaxAspect"/> (21:9). A window
/// narrower or wider than that gets bars: the play field keeps the limiting shape, centred. Screen points are in
/// pixels of the play field (the window less its bars), origin at its top-left, y down. Pure maths, no allocation.
/// </summary>
public readonly struct WorldView
{
    public const float MinAspect = 4f / 3f;
    public const float MaxAspect = 21f / 9f;

    private WorldView(Rectangle viewport, Vector2 centre, float halfHeight)
    {
        Viewport = viewport;
        Centre = centre;
        HalfHeight = halfHeight;
    }

    /// <summary>The play field in window pixels (top-left origin); the rest of the window is bars.</summary>
    public Rectangle Viewport { get; }

    /// <summary>World point at the centre of the view (the camera's x and y).</summary>
    public Vector2 Centre { get; }

    /// <summary>Half the view's height in world units (the camera's orthographic size).</summary>
    public float HalfHeight { get; }

    public float HalfWidth => HalfHeight * Viewport.Width / Viewport.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Viewport.Height / (2f * HalfHeight);

    public bool HasBars(int windowWidth, int windowHeight) => Viewport.Width != windowWidth || Viewport.Height != windowHeight;

    public static WorldView Compute(int windowWidth, int windowHeight, float centreX, float centreY, float orthographicSize)
    {
        float half = orthographicSize > 1e-4f ? orthographicSize : 1e-4f;
        return new WorldView(FitPlayField(windowWidth, windowHeight), new Vector2(centreX, centreY), half);
    }

    /// <summary>The play field inside a window of this size: the whole window when its shape is between 4:3 and
    /// 21:9, else the largest centred rectangle of the nearest limit.</summary>
    public static Rectangle FitPlayField(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth);
        int h = Math.Max(1, windowHeight);
        float aspect = w / (float)h;
        if (aspect > MaxAspect + 1e-4f)
        {
            int vw = Math.Max(1, (int)MathF.Round(h * MaxAspect));
            return new Rectangle((w - vw) / 2, 0, vw, h);
        }
        if (aspect < MinAspect - 1e-4f)
        {
            int vh = Math.Max(1, (int)MathF.Round(w / MinAspect));
            return new Rectangle(0, (h - vh) / 2, w, vh);
        }
        return new Rectangle(0, 0, w, h);
    }

    /// <summary>World point to play-field pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Viewport.Width * 0.5f + (world.X - Centre.X) * ppu,
            Viewport.Height * 0.5f - (world.Y - Centre.Y) * ppu);
    }

    /// <summary>Play-field pixels (y down) to a world point.</summary>
    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        return new Vector2(
            Centre.X + (screen.X - Viewport.Width * 0.5f) / ppu,
            Centre.Y - (screen.Y - Viewport.Height * 0.5f) / ppu);
    }

    /// <summary>Whether a circle of this world radius around a point can be seen.</summary>
    public bool CanSee(Vector2 world, float radius)
    {
        return MathF.Abs(world.X - Centre.X) <= HalfWidth + radius && MathF.Abs(world.Y - Centre.Y) <= HalfHeight + radius;
    }
}
