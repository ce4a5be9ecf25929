using System.Drawing;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>A sprite stretched over its rect, or a flat fill of <see cref="UiGraphic.Color"/> when there is no sprite
/// (panels, dim overlays). Turns with its rect; a flat fill does not.</summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }

    /// <summary>Fit the sprite inside the rect at its own aspect, placed by the rect's pivot.</summary>
    public bool PreserveAspect { get; set; }

    internal override void Paint(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context, Color4 color) =>
        Paint(drawer, TintSource?.SwappedSprite() ?? Sprite, rect, context, color);

    /// <summary>Its sprite and the ones a sprite-swapping button shows on it.</summary>
    internal override void PaintEveryLook(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context)
    {
        Paint(drawer, Sprite, rect, context, Color4.White);
        UiButton? button = TintSource;
        if (button != null && button.Transition == ButtonTransition.SpriteSwap)
        {
            PaintIfSet(drawer, button.HighlightedSprite, rect, context);
            PaintIfSet(drawer, button.PressedSprite, rect, context);
            PaintIfSet(drawer, button.DisabledSprite, rect, context);
        }
    }

    private void PaintIfSet(IScreenDrawer drawer, Sprite? sprite, RectTransform rect, in UiDrawContext context)
    {
        if (sprite != null)
        {
            Paint(drawer, sprite, rect, context, Color4.White);
        }
    }

    private void Paint(IScreenDrawer drawer, Sprite? sprite, RectTransform rect, in UiDrawContext context, Color4 color)
    {
        RectangleF local = rect.LocalRect;
        if (sprite == null)
        {
            RectangleF box = UiGeometry.ScreenBounds(rect.ToCanvas, local, context.Scale, context.ScreenHeight);
            if (box.Width > 0f && box.Height > 0f)
            {
                drawer.FillRect(box, color);
            }
            return;
        }
        if (PreserveAspect && sprite.Width > 0f && sprite.Height > 0f && local.Width > 0f && local.Height > 0f)
        {
            local = Fit(local, sprite.Width / sprite.Height, rect.Pivot);
        }
        if (UiGeometry.SpriteDest(rect.ToCanvas, local, context.Scale, context.ScreenHeight,
                out RectangleF dest, out System.Numerics.Vector2 pivot01, out float rotation, out bool flipY))
        {
            drawer.DrawSprite(sprite, dest, rotation, pivot01, color, flipX: false, flipY: flipY);
        }
    }

    private static RectangleF Fit(RectangleF r, float aspect, System.Numerics.Vector2 pivot)
    {
        float w = r.Width;
        float h = r.Height;
        if (w / h > aspect)
        {
            float nw = h * aspect;
            return new RectangleF(r.X + (w - nw) * pivot.X, r.Y, nw, h);
        }
        float nh = w / aspect;
        return new RectangleF(r.X, r.Y + (h - nh) * pivot.Y, w, nh);
    }
}
