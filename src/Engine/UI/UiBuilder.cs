using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// Shorthands for scene builders: objects with a rect transform and one interface component. Positions and sizes
/// are reference pixels; <c>anchor</c> is the point of the parent (0..1 from its bottom-left) the element's pivot
/// is placed from. Set-up time only.
/// </summary>
public static class UiBuilder
{
    /// <summary>A root canvas covering the screen.</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        SceneObject o = scene.CreateObject(name);
        o.AddComponent<RectTransform>();
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An empty element (a panel, a container) stretched over its parent.</summary>
    public static RectTransform CreatePanel(Transform parent, string name)
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Stretch();
        return rt;
    }

    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rt = CreateRect(parent, name);
        rt.Place(anchor, position, size);
        return rt;
    }

    public static UiImage CreateImage(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        UiImage image = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        return image;
    }

    public static UiLabel CreateLabel(Transform parent, string name, string text, float fontSize, Vector2 anchor,
        Vector2 position, Vector2 size, TextAlign alignment = TextAlign.Center)
    {
        UiLabel label = CreateRect(parent, name, anchor, position, size).SceneObject.AddComponent<UiLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button showing <paramref name="sprite"/> (a flat fill when null), tinted by its state.</summary>
    public static UiButton CreateButton(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position,
        Vector2 size, Action? onClick = null)
    {
        UiImage image = CreateImage(parent, name, sprite, anchor, position, size);
        UiButton button = image.SceneObject.AddComponent<UiButton>();
        button.TargetGraphic = image;
        if (onClick != null)
        {
            button.OnClick.Add(onClick);
        }
        return button;
    }

    private static RectTransform CreateRect(Transform parent, string name)
    {
        SceneObject o = parent.SceneObject.Scene.CreateObject(name, parent);
        return o.AddComponent<RectTransform>();
    }
}
