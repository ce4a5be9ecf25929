using System.Drawing;
using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle (the nearest parent object with a
/// rect transform, else the canvas).
/// <para>Anchors (0..1 of the parent's size, from its bottom-left) fix where the corners attach; when min and max
/// differ the element stretches with the parent. <see cref="SizeDelta"/> is the size beyond the anchors' span,
/// <see cref="AnchoredPosition"/> the pivot's offset from the anchor point the pivot sits at. All in reference
/// pixels (the canvas's 1920×1080 units), y up. The object's <see cref="Core.Transform"/> adds its local scale
/// (x, y) and its rotation about z around the pivot, and its local position (x, y) as a further offset in reference
/// pixels, so clips that move, scale or turn an object work on interface elements too; it is normally 0.</para>
/// <para>The computed rectangle is refreshed at each interface pass (input routing and drawing) and, for the
/// getters below, on demand from the parents down; nothing allocates.</para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 computedSize;
    private Matrix3x2 toCanvas = Matrix3x2.Identity;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the element is placed, scaled and turned by, as a fraction of its size from its bottom-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Reference pixels added to the anchors' span; with equal anchors it is the size.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Reference pixels from the anchor reference point to the pivot.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The bottom-left corner's offset from the bottom-left anchor, reference pixels.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            Vector2 delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>The top-right corner's offset from the top-right anchor, reference pixels.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            Vector2 delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>The rectangle in its own local space (origin at the pivot, y up, reference pixels):
    /// X, Y is the bottom-left corner.</summary>
    public RectangleF Rect
    {
        get
        {
            RefreshChain();
            return LocalRect;
        }
    }

    /// <summary>Computed size in reference pixels (before the object's own scale).</summary>
    public Vector2 Size
    {
        get
        {
            RefreshChain();
            return computedSize;
        }
    }

    /// <summary>Bounds in canvas space: reference pixels from the canvas's bottom-left, y up (X, Y is the bottom-left).</summary>
    public RectangleF CanvasRect
    {
        get
        {
            RefreshChain();
            return UiGeometry.CanvasBounds(toCanvas, LocalRect);
        }
    }

    /// <summary>Bounds in screen pixels of the current screen size: origin top-left, y down (as the screen drawer).</summary>
    public RectangleF ScreenRect
    {
        get
        {
            float scale = RefreshChain();
            return UiGeometry.ScreenBounds(toCanvas, LocalRect, scale, Scene.Input.ScreenHeight);
        }
    }

    /// <summary>Whether a touch position (screen pixels from the bottom-left, y up) falls inside the rectangle.
    /// Ignores visibility; routing of touches is <see cref="UiInput"/>'s business.</summary>
    public bool ContainsScreenPoint(Vector2 touchPixels)
    {
        float scale = RefreshChain();
        return ContainsCanvasPoint(touchPixels / scale);
    }

    /// <summary>Anchors both corners to one point of the parent and sets size and position (reference pixels).</summary>
    public void Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        AnchoredPosition = anchoredPosition;
        SizeDelta = size;
    }

    /// <summary>Stretches over the whole parent with insets from each edge (reference pixels).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
    }

    internal RectangleF LocalRect => new(-Pivot.X * computedSize.X, -Pivot.Y * computedSize.Y, computedSize.X, computedSize.Y);

    internal Matrix3x2 ToCanvas => toCanvas;

    internal Vector2 ComputedSize => computedSize;

    /// <summary>The frame this element's children are laid out in.</summary>
    internal LayoutFrame ChildFrame => new(computedSize, Pivot, toCanvas);

    /// <summary>Places this element inside its parent's frame (one step of a top-down pass).</summary>
    internal void Compute(in LayoutFrame parent)
    {
        Vector2 span = AnchorMax - AnchorMin;
        computedSize = parent.Size * span + SizeDelta;
        Vector2 parentMin = -parent.Pivot * parent.Size;
        Vector3 offset = Transform.LocalPosition;
        Vector2 position = parentMin + parent.Size * (AnchorMin + span * Pivot) + AnchoredPosition + new Vector2(offset.X, offset.Y);
        Vector3 scale = Transform.LocalScale;
        float angle = UiGeometry.AngleAboutZ(Transform.LocalRotation);
        Matrix3x2 local = Matrix3x2.CreateScale(scale.X, scale.Y);
        if (angle != 0f)
        {
            local *= Matrix3x2.CreateRotation(angle);
        }
        local *= Matrix3x2.CreateTranslation(position);
        toCanvas = local * parent.ToCanvas;
    }

    /// <summary>The rect of a root canvas's own object: the whole canvas, whatever its anchors say.</summary>
    internal void ComputeAsCanvas(Vector2 canvasSize)
    {
        computedSize = canvasSize;
        toCanvas = Matrix3x2.CreateTranslation(Pivot * canvasSize);
    }

    internal bool ContainsCanvasPoint(Vector2 canvasPoint)
    {
        if (!Matrix3x2.Invert(toCanvas, out Matrix3x2 inverse))
        {
            return false;
        }
        Vector2 p = Vector2.Transform(canvasPoint, inverse);
        float minX = -Pivot.X * computedSize.X;
        float minY = -Pivot.Y * computedSize.Y;
        return p.X >= minX && p.X < minX + computedSize.X && p.Y >= minY && p.Y < minY + computedSize.Y;
    }

    /// <summary>Recomputes this element and its parents from the root canvas down, at the current screen size
    /// (the input's); returns the canvas scale. Used by the getters, never by the per-frame passes.</summary>
    internal float RefreshChain()
    {
        Canvas? own = GetComponent<Canvas>();
        if (own != null && own.Enabled && own.IsRoot)
        {
            own.SetScreenSize(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);
            ComputeAsCanvas(own.Size);
            return own.ScaleFactor;
        }
        RectTransform? parentRt = null;
        for (Transform? p = Transform.Parent; p != null; p = p.Parent)
        {
            parentRt = p.SceneObject.GetComponent<RectTransform>();
            if (parentRt != null)
            {
                break;
            }
        }
        float scale;
        LayoutFrame frame;
        if (parentRt != null)
        {
            scale = parentRt.RefreshChain();
            frame = parentRt.ChildFrame;
            if (Transform.Parent == parentRt.Transform)
            {
                GridLayout? grid = parentRt.GetComponent<GridLayout>();
                if (grid != null && grid.Enabled)
                {
                    grid.Arrange(parentRt.ComputedSize);
                }
            }
        }
        else
        {
            Canvas? canvas = GetComponentInParent<Canvas>();
            if (canvas != null)
            {
                canvas.SetScreenSize(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight);
                scale = canvas.ScaleFactor;
                frame = LayoutFrame.Root(canvas.Size);
            }
            else
            {
                // No canvas above: lay out as if on a default one, so sizes still read sensibly.
                scale = Canvas.ScaleFor(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight, Canvas.DefaultReferenceWidth,
                    Canvas.DefaultReferenceHeight, Canvas.DefaultMatch);
                frame = LayoutFrame.Root(new Vector2(Scene.Input.ScreenWidth, Scene.Input.ScreenHeight) / scale);
            }
        }
        Compute(frame);
        return scale;
    }
}
