using System.Drawing;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// A picture over its rect: a <see cref="RawImage"/> held in memory (drawn through <see cref="IRawImageDrawer"/>),
/// else a <see cref="Rendering.Sprite"/>, else a flat fill of the colour. Raw pictures do not turn with the rect.
/// </summary>
public sealed class UiRawImage : UiGraphic
{
    public RawImage? Image { get; set; }

    public Sprite? Sprite { get; set; }

    internal override void Paint(IScreenDrawer drawer, RectTransform rect, in UiDrawContext context, Color4 color)
    {
        RectangleF local = rect.LocalRect;
        if (Image == null && Sprite != null)
        {
            if (UiGeometry.SpriteDest(rect.ToCanvas, local, context.Scale, context.ScreenHeight,
                    out RectangleF dest, out System.Numerics.Vector2 pivot01, out float rotation, out bool flipY))
            {
                drawer.DrawSprite(Sprite, dest, rotation, pivot01, color, flipX: false, flipY: flipY);
            }
            return;
        }
        RectangleF box = UiGeometry.ScreenBounds(rect.ToCanvas, local, context.Scale, context.ScreenHeight);
        if (!(box.Width > 0f) || !(box.Height > 0f))
        {
            return;
        }
        if (Image == null)
        {
            drawer.FillRect(box, color);
        }
        else if (drawer is IRawImageDrawer raw)
        {
            raw.DrawRaw(Image, box, color);
        }
    }
}
