using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin.Engine.UI;

/// <summary>
/// The root of an interface tree: everything below its object is laid out in its reference pixels and drawn after
/// the world, canvases in <see cref="SortOrder"/> (higher on top, equal orders by creation). Laid out at
/// 1920×1080 reference pixels and scaled to the window by the weighted geometric mean of the width and height
/// ratios (<see cref="MatchWidthOrHeight"/> 0.5), so the layout keeps its proportions on any aspect. A canvas
/// below another canvas is part of that one's tree and its own order is ignored.
/// <para>A modal layer (an ad, a dialog) is a canvas with a higher order; it stops touches reaching what lies
/// beneath wherever it has an element that catches touches, or everywhere with <see cref="BlocksClicksBelow"/>.</para>
/// </summary>
public sealed class Canvas : Component
{
    public const float DefaultReferenceWidth = 1920f;
    public const float DefaultReferenceHeight = 1080f;
    public const float DefaultMatch = 0.5f;

    private int sortOrder;
    private UiSystem? system;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                system?.MarkOrderChanged();
            }
        }
    }

    public float ReferenceWidth { get; set; } = DefaultReferenceWidth;

    public float ReferenceHeight { get; set; } = DefaultReferenceHeight;

    /// <summary>0 follows the width, 1 the height, 0.5 the geometric mean of both ratios.</summary>
    public float MatchWidthOrHeight { get; set; } = DefaultMatch;

    /// <summary>Catch every touch on the screen while shown, even where no element is.</summary>
    public bool BlocksClicksBelow { get; set; }

    /// <summary>Keys and a pad walk this canvas's buttons while it is the topmost shown canvas that takes the focus,
    /// as they do on every canvas that <see cref="BlocksClicksBelow"/> (<see cref="UiFocus"/>). For menus that let
    /// touches through (a title screen).</summary>
    public bool Navigable { get; set; }

    /// <summary>The button focused first when the canvas takes the focus (else its first button), and the one
    /// <see cref="UiCommand.PressDefault"/> presses while no canvas holds the focus (a HUD's pause button).</summary>
    public UiButton? DefaultButton { get; set; }

    /// <summary>Whether the canvas takes the focus when it is the topmost such.</summary>
    public bool TakesFocus => BlocksClicksBelow || Navigable;

    /// <summary>Screen pixels per reference pixel, at the size of the last pass.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas's size in reference pixels at the last pass (1920×1080 on a 16:9 screen).</summary>
    public Vector2 Size { get; private set; } = new(DefaultReferenceWidth, DefaultReferenceHeight);

    /// <summary>No enabled canvas on any parent object.</summary>
    public bool IsRoot
    {
        get
        {
            for (Transform? p = Transform.Parent; p != null; p = p.Parent)
            {
                Canvas? c = p.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    internal bool DrawFaultLogged { get; set; }

    /// <summary>Order of first registration, to keep equal sort orders stable.</summary>
    internal int Sequence { get; set; } = -1;

    /// <summary>Screen pixels per reference pixel for a screen of <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static float ScaleFor(float width, float height, float referenceWidth, float referenceHeight, float match)
    {
        if (!(width > 0f) || !(height > 0f) || !(referenceWidth > 0f) || !(referenceHeight > 0f))
        {
            return 1f;
        }
        float logW = MathF.Log2(width / referenceWidth);
        float logH = MathF.Log2(height / referenceHeight);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    /// <summary>Sets the scale and reference size for a screen in pixels (each pass does this).</summary>
    internal void SetScreenSize(int width, int height)
    {
        ScaleFactor = ScaleFor(width, height, ReferenceWidth, ReferenceHeight, MatchWidthOrHeight);
        Size = new Vector2(width, height) / ScaleFactor;
    }

    protected internal override void OnEnable()
    {
        system = UiSystem.Of(Scene);
        system.Register(this);
    }

    protected internal override void OnDisable() => system?.Unregister(this);

    protected internal override void OnCopied(Component original)
    {
        system = null;
        Sequence = -1;
    }
}
