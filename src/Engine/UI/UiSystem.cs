using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// The scene's interface: the list of shown canvases, the routing of touches (<see cref="UiInput"/>) and the drawing.
/// One per scene, on a hidden holder object made by <see cref="Of"/> the first time a canvas is shown; it adds
/// itself to the scene's screen layers (<see cref="DrawRegistry.AddScreenLayer"/>, order 0) when created.
/// <para>Frame: clicks, then the focus's presses (<see cref="UiFocus"/>), are delivered at this component's per-frame step; <see cref="Draw"/> runs at the frame's
/// drawing step, after the world, and draws the canvases in sort order. Neither allocates.</para>
/// </summary>
public sealed class UiSystem : Component, IScreenLayer
{
    private static UiSystem? current;

    private readonly List<Canvas> canvases = new();
    private bool orderChanged;
    private int nextSequence;

    public UiSystem()
    {
        UiInput = new UiInput(this);
        Focus = new UiFocus(this);
    }

    public UiInput UiInput { get; }

    /// <summary>Keys and pads walking the interface: the focus, its bindings, its ring.</summary>
    public UiFocus Focus { get; }

    /// <summary>Shown canvases in drawing order (lowest sort order first). Read-only.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return canvases;
        }
    }

    /// <summary>The scene's interface, made on first use. Cheap after the first call for a scene.</summary>
    public static UiSystem Of(Scene scene)
    {
        UiSystem? s = current;
        if (s != null && !s.IsDestroyed && s.Scene == scene)
        {
            return s;
        }
        s = scene.FindFirst<UiSystem>();
        if (s == null)
        {
            SceneObject holder = scene.CreateHiddenHolder("UiSystem");
            s = holder.AddComponent<UiSystem>();
        }
        current = s;
        return s;
    }

    /// <summary>Draws every shown root canvas in sort order, in screen pixels of <paramref name="drawer"/>'s size.
    /// Frame step 7 (drawing); no allocation.</summary>
    public void Draw(IScreenDrawer drawer)
    {
        SortIfNeeded();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsRoot)
            {
                continue;
            }
            try
            {
                DrawCanvas(c, drawer, everything: false);
                if (c == Focus.LastOwner)
                {
                    Focus.DrawRing(drawer);
                }
            }
            catch (Exception e)
            {
                // Once per canvas: a broken element would otherwise fill the log at 60 lines a second.
                if (!c.DrawFaultLogged)
                {
                    c.DrawFaultLogged = true;
                    Log.Exception(e, c, "interface drawing");
                }
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        if (canvases.Contains(canvas))
        {
            return;
        }
        if (canvas.Sequence < 0)
        {
            canvas.Sequence = nextSequence++;
        }
        canvases.Add(canvas);
        orderChanged = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void MarkOrderChanged() => orderChanged = true;

    /// <summary>
    /// Paints every look of every graphic on every root canvas of the scene, hidden ones and hidden panels
    /// included, at a screen of <paramref name="drawer"/>'s size, ignoring canvas groups' alpha: for a drawer that
    /// only notes what is asked of it (rasterising ahead). A hidden element's rect is worked out as if shown; the
    /// next pass that shows it works it out again.
    /// </summary>
    public void DrawEverything(IScreenDrawer drawer)
    {
        IReadOnlyList<SceneObject> objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            Canvas? c = o.IsTemplate || o.IsDestroyed ? null : o.GetComponent<Canvas>();
            if (c == null || !c.IsRoot)
            {
                continue;
            }
            DrawCanvas(c, drawer, everything: true);
        }
    }

    private static void DrawCanvas(Canvas c, IScreenDrawer drawer, bool everything)
    {
        c.SetScreenSize(drawer.Width, drawer.Height);
        var context = new UiDrawContext(c.ScaleFactor, drawer.Height);
        Walk(c.SceneObject, LayoutFrame.Root(c.Size), 1f, isRoot: true, c, drawer, context, everything);
    }

    /// <summary>Lays out every shown root canvas for a screen of the given pixels (the routing pass).</summary>
    internal void LayoutAll(int width, int height)
    {
        SortIfNeeded();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsRoot)
            {
                continue;
            }
            c.SetScreenSize(width, height);
            Walk(c.SceneObject, LayoutFrame.Root(c.Size), 1f, isRoot: true, c, null, default);
        }
    }

    /// <summary>The topmost object that catches a touch at <paramref name="touchPixels"/> (screen pixels, y up) with
    /// the last layout, and the enabled button on it or nearest above it.</summary>
    internal SceneObject? Raycast(Vector2 touchPixels, out UiButton? button)
    {
        SortIfNeeded();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas c = canvases[i];
            if (!c.IsRoot)
            {
                continue;
            }
            SceneObject? hit = Hit(c.SceneObject, touchPixels / c.ScaleFactor);
            if (hit == null && c.BlocksClicksBelow && !PassesThrough(c.SceneObject))
            {
                hit = c.SceneObject;
            }
            if (hit != null)
            {
                button = HandlerFor(hit, c.SceneObject);
                return hit;
            }
        }
        button = null;
        return null;
    }

    protected internal override void OnCreate()
    {
        if (current == null || current.IsDestroyed || current.Scene != Scene)
        {
            current = this;
        }
        DrawRegistry.Of(Scene).AddScreenLayer(this);
    }

    protected internal override void OnDestroy() => DrawRegistry.Of(Scene).RemoveScreenLayer(this);

    protected internal override void OnUpdate()
    {
        UiInput.Deliver();
        Focus.Deliver();
    }

    /// <summary>One object of a top-down pass: its rect from the parent's frame, its canvas group, its graphics,
    /// its grid, then its shown children in order (with <paramref name="everything"/>, all children, every look of
    /// the graphics and no alpha).</summary>
    private static void Walk(SceneObject o, in LayoutFrame parent, float alpha, bool isRoot, Canvas canvas,
        IScreenDrawer? drawer, in UiDrawContext context, bool everything = false)
    {
        RectTransform? rt = o.GetComponent<RectTransform>();
        LayoutFrame frame = parent;
        if (rt != null)
        {
            if (isRoot)
            {
                rt.ComputeAsCanvas(canvas.Size);
            }
            else
            {
                rt.Compute(parent);
            }
            frame = rt.ChildFrame;
        }
        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !everything)
        {
            alpha *= group.Alpha;
        }
        if (drawer != null && rt != null && alpha > 0f)
        {
            for (int i = 0; i < o.ComponentCount; i++)
            {
                if (o.GetComponentAt(i) is not UiGraphic g || g.IsDestroyed)
                {
                    continue;
                }
                if (everything)
                {
                    g.PaintEveryLook(drawer, rt, context);
                }
                else if (g.Enabled)
                {
                    UiButton? tint = g.TintSource;
                    Color4 color = tint != null ? UiGeometry.Multiply(g.Color, tint.CurrentTint()) : g.Color;
                    g.Paint(drawer, rt, context, color.WithAlpha(color.A * alpha));
                }
            }
        }
        if (rt != null)
        {
            GridLayout? grid = o.GetComponent<GridLayout>();
            if (grid != null && grid.Enabled)
            {
                grid.Arrange(rt.ComputedSize);
            }
        }
        Transform t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if ((child.ActiveSelf || everything) && !child.IsDestroyed)
            {
                Walk(child, frame, alpha, isRoot: false, canvas, drawer, context, everything);
            }
        }
    }

    /// <summary>Reverse drawing order: later children (drawn on top) first, children before their parent.</summary>
    private static SceneObject? Hit(SceneObject o, Vector2 canvasPoint)
    {
        if (PassesThrough(o))
        {
            return null;
        }
        Transform t = o.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            SceneObject child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed)
            {
                continue;
            }
            SceneObject? hit = Hit(child, canvasPoint);
            if (hit != null)
            {
                return hit;
            }
        }
        RectTransform? rt = o.GetComponent<RectTransform>();
        return rt != null && CatchesTouches(o) && rt.ContainsCanvasPoint(canvasPoint) ? o : null;
    }

    private static bool PassesThrough(SceneObject o)
    {
        CanvasGroup? group = o.GetComponent<CanvasGroup>();
        return group != null && group.Enabled && !group.BlocksRaycasts;
    }

    private static bool CatchesTouches(SceneObject o)
    {
        for (int i = 0; i < o.ComponentCount; i++)
        {
            Component c = o.GetComponentAt(i);
            if (c.IsDestroyed || !c.Enabled)
            {
                continue;
            }
            if (c is UiButton || (c is UiGraphic g && g.RaycastTarget))
            {
                return true;
            }
        }
        return false;
    }

    private static UiButton? HandlerFor(SceneObject hit, SceneObject canvasObject)
    {
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            UiButton? b = t.SceneObject.GetComponent<UiButton>();
            if (b != null && b.Enabled)
            {
                return b;
            }
            if (t.SceneObject == canvasObject)
            {
                break;
            }
        }
        return null;
    }

    private void SortIfNeeded()
    {
        if (!orderChanged)
        {
            return;
        }
        orderChanged = false;
        // Insertion sort: stable, in place, and the list is nearly sorted.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);
}
