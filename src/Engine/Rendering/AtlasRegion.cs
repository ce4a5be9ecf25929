using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Valtorin.Engine.Rendering;

/// <summary>Where a sprite's raster lives: a texture and the rectangle of it holding the picture.</summary>
internal readonly struct AtlasRegion
{
    public AtlasRegion(Texture2D texture, XnaRectangle source)
    {
        Texture = texture;
        Source = source;
    }

    public Texture2D Texture { get; }

    public XnaRectangle Source { get; }
}
