/*
 * Builds the scene's interface from code: each builder creates an object in the world's scene,
 * adds its components and returns the object or its main component for the caller to adjust. A
 * caller starts with a canvas, then hangs panels, images, labels and buttons under it by passing
 * the parent along. Placed pieces go through Node and stretched layers through FullScreen, while
 * the three public button builders share MakeButton and add their icon or label as children of the
 * result. The kit keeps no record of what it built; its one field is the world, which supplies the
 * scene, sprites and sounds.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Scenes;

/// <summary>Small builders for the interface: canvases, panels, labels and buttons in the game's look.</summary>
public sealed class UiKit
{
    /// <summary>
    /// Label falls back to this colour when its caller gives none; the button builders pass
    /// TextLight instead.
    /// </summary>
    public static readonly Color4 TextDark = Color4.FromBytes(0x4a, 0x2b, 0x4f);
    public static readonly Color4 TextLight = Color4.FromBytes(0xff, 0xfb, 0xf2);
    public static readonly Color4 Dim = new(0.12f, 0.08f, 0.16f, 0.55f);

    // Anchors in a parent, shared by the builders.
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Anchors are fractions of the parent, with X growing to the right and Y growing upwards, so a
    /// piece hung from the top needs a negative Y offset to move down into its parent.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    private readonly GameWorld w;

    public UiKit(GameWorld world)
    {
        w = world;
    }

    /// <summary>The world the pieces are built for (its sprites and sounds).</summary>
    public GameWorld World => w;

    private Scene Scene => w.Scene;

    /// <summary>
    /// The canvas has no parent object and stretches to fill its area. The order sets its place
    /// among the other canvases, and blocksBelow keeps clicks from reaching those under it.
    /// </summary>
    public SceneObject Canvas(string name, int order, bool blocksBelow = false)
    {
        SceneObject o = Scene.CreateObject(name);
        Canvas c = o.AddComponent<Canvas>();
        c.SortOrder = order;
        c.BlocksClicksBelow = blocksBelow;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty element placed at an anchor of its parent (reference pixels).</summary>
    public SceneObject Node(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        SceneObject o = Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Place(anchor, pos, size);
        return o;
    }

    /// <summary>
    /// Adds no image, so the element draws nothing itself and serves as a container; DimLayer puts
    /// a colour on it.
    /// </summary>
    public SceneObject FullScreen(string name, SceneObject parent)
    {
        SceneObject o = Scene.CreateObject(name, parent.Transform);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>A flat dim layer over the whole parent that catches touches.</summary>
    public SceneObject DimLayer(SceneObject parent)
    {
        SceneObject o = FullScreen("Dim", parent);
        UiImage img = o.AddComponent<UiImage>();
        img.Color = Dim;
        return o;
    }

    /// <summary>
    /// Touches pass through unless asked for, so an icon laid on a button leaves the press to the
    /// button's face. The art keeps its proportions, which makes the size a box to fit in rather
    /// than the exact drawn size.
    /// </summary>
    public UiImage Image(string name, SceneObject parent, string art, Vector2 anchor, Vector2 pos, Vector2 size, bool catchesTouches = false)
    {
        SceneObject o = Node(name, parent, anchor, pos, size);
        UiImage img = o.AddComponent<UiImage>();
        img.Sprite = w.Sprite(art);
        img.PreserveAspect = true;
        img.RaycastTarget = catchesTouches;
        return img;
    }

    /// <summary>
    /// Size comes before position here, unlike in Node; leaving the position out centres the panel
    /// in its parent. PreserveAspect is not set as it is in Image, and RaycastTarget keeps the
    /// component's own default.
    /// </summary>
    public SceneObject Panel(string name, SceneObject parent, Vector2 size, Vector2 pos = default, string art = "Art/UI/panel.svg")
    {
        SceneObject o = Node(name, parent, new Vector2(0.5f, 0.5f), pos, size);
        UiImage img = o.AddComponent<UiImage>();
        img.Sprite = w.Sprite(art);
        return o;
    }

    /// <summary>
    /// The box is the label's area and the size its font size. Labels never catch touches, so text
    /// on a button does not take the press from it.
    /// </summary>
    public UiLabel Label(string name, SceneObject parent, string text, float size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color4? color = null, bool bold = true, TextAlign align = TextAlign.Center)
    {
        SceneObject o = Node(name, parent, anchor, pos, box);
        UiLabel l = o.AddComponent<UiLabel>();
        l.Text = text;
        l.FontSize = size;
        l.Bold = bold;
        l.Color = color ?? TextDark;
        l.Alignment = align;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A wide button with an icon and a label.</summary>
    public UiButton WideButton(string name, SceneObject parent, string text, string icon, Vector2 anchor, Vector2 pos, params Action[] actions)
    {
        UiButton b = MakeButton(name, parent, anchor, pos, new Vector2(420f, 120f), "Art/UI/button_wide.svg", "Art/UI/button_wide_pressed.svg", actions);
        Image("Icon", b.SceneObject, icon, new Vector2(0f, 0.5f), new Vector2(80f, 6f), new Vector2(72f, 72f));
        // The text sits 36 to the right of the middle to make room for the icon at the left edge.
        Label("Label", b.SceneObject, text, 46f, new Vector2(0.5f, 0.5f), new Vector2(36f, 6f), new Vector2(300f, 90f), TextLight);
        return b;
    }

    /// <summary>A round button with an icon only.</summary>
    public UiButton RoundButton(string name, SceneObject parent, string icon, Vector2 anchor, Vector2 pos, params Action[] actions)
    {
        UiButton b = MakeButton(name, parent, anchor, pos, new Vector2(140f, 140f), "Art/UI/button_round.svg", "Art/UI/button_round_pressed.svg", actions);
        Image("Icon", b.SceneObject, icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 5f), new Vector2(84f, 84f));
        return b;
    }

    /// <summary>Text of several lines ('\n'), each centred on its own, the block centred on <paramref name="pos"/>.</summary>
    public UiLabel[] CentredLines(string name, SceneObject parent, string text, float size, Vector2 anchor, Vector2 pos, float width,
        Color4? color = null, bool bold = false)
    {
        string[] lines = text.Split('\n');
        float lineHeight = size * 1.35f;
        // Half of the block's height between first and last line goes above pos.Y. With size 40
        // the line height is 54, so three lines around Y 0 sit at 54, 0 and -54, and a single line
        // stays exactly on pos.Y.
        float firstY = pos.Y + lineHeight * (lines.Length - 1) / 2f;
        var labels = new UiLabel[lines.Length];
        for (int i = 0; i < lines.Length; i++)
        {
            // The index makes each name distinct, as in Hint0 and Hint1. An empty line still gets
            // its label and keeps its slot, so blank lines work as spacing.
            labels[i] = Label(name + i, parent, lines[i], size, anchor, new Vector2(pos.X, firstY - i * lineHeight), new Vector2(width, lineHeight),
                color, bold);
        }
        return labels;
    }

    /// <summary>A wide button with a label only, for answers whose words are longer than a wide button's.</summary>
    public UiButton TextButton(string name, SceneObject parent, string text, float fontSize, Vector2 anchor, Vector2 pos, Vector2 size, params Action[] actions)
    {
        UiButton b = MakeButton(name, parent, anchor, pos, size, "Art/UI/button_wide.svg", "Art/UI/button_wide_pressed.svg", actions);
        // The text box is 40 narrower and 30 lower than the button, so a 500 by 120 button leaves
        // 460 by 90 for the words; the size must stay above 40 by 30.
        Label("Label", b.SceneObject, text, fontSize, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(size.X - 40f, size.Y - 30f), TextLight);
        return b;
    }

    /// <summary>
    /// Common base of the buttons: a face that swaps its sprite while pressed, the click sound,
    /// then the caller's actions. With no actions given the button still sounds.
    /// </summary>
    private UiButton MakeButton(string name, SceneObject parent, Vector2 anchor, Vector2 pos, Vector2 size, string art, string pressedArt, Action[] actions)
    {
        SceneObject o = Node(name, parent, anchor, pos, size);
        UiImage face = o.AddComponent<UiImage>();
        face.Sprite = w.Sprite(art);
        UiButton b = o.AddComponent<UiButton>();
        // The sprite swap acts on this graphic, so it must be the face that carries the normal
        // art.
        b.TargetGraphic = face;
        b.Transition = ButtonTransition.SpriteSwap;
        b.PressedSprite = w.Sprite(pressedArt);
        ButtonSound click = o.AddComponent<ButtonSound>();
        click.sound = w.Clip("Sounds/click.wav");
        // Without this the sound could play when the button's screen starts, not just on a press.
        click.playOnStart = false;
        // Added ahead of the caller's actions, which follow in the order they were given.
        b.OnClick.Add(click.PlaySound);
        foreach (Action a in actions)
        {
            b.OnClick.Add(a);
        }
        return b;
    }
}
