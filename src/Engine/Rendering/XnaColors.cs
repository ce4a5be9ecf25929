using Microsoft.Xna.Framework;

namespace Valtorin.Engine.Rendering;

/// <summary>Colour conversion for drawing: everything is drawn with premultiplied alpha.</summary>
internal static class XnaColors
{
    public static Color Premultiplied(Color4 c, float alphaFactor = 1f)
    {
        float a = Math.Clamp(c.A * alphaFactor, 0f, 1f);
        return new Color(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }
}
