using System.Drawing;
using System.Numerics;
using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Valtorin.Engine.UI;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// <see cref="IScreenDrawer"/> over a MonoGame sprite batch and FontStashSharp. Text sizes are rounded to whole
/// pixels so each size keeps one glyph cache. Without a font file text is skipped (one warning at start).
/// Drawing and measuring a StringBuilder allocate nothing once its glyphs are cached. Pictures held in memory
/// (<see cref="RawImage"/>) are drawn through <see cref="RawImageTextures"/>.
/// </summary>
internal sealed class ScreenDrawer : IScreenDrawer, IRawImageDrawer, IDisposable
{
    private readonly SpriteTextureCache textures;
    private readonly RawImageTextures rawTextures;
    private readonly Texture2D white;
    private readonly FontFaces fonts;

    private readonly HashSet<SpriteFontBase> warmed = new();
    private readonly List<SpriteFontBase> toWarm = new();
    private SpriteBatch? batch;
    private bool drewOnce;

    // The characters written in play (distances, counts, labels): drawn once, unseen, when a font size is first
    // drawn with, so that a new digit later does not render its glyph in a frame of play.
    private const string WarmCharacters = "0123456789.,:;!?%+-×/()'\" ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    // Every pair of those characters, measured once per font size: the font keeps the spacing (kerning) of each
    // pair it has met in a table, and a pair met first in play ("13" after "12") would grow it (2–13 KB).
    private static readonly string WarmPairs = Pairs(WarmCharacters);

    public ScreenDrawer(SpriteTextureCache textures, Texture2D white, FontFaces fonts)
    {
        this.textures = textures;
        this.white = white;
        this.fonts = fonts;
        rawTextures = new RawImageTextures(white.GraphicsDevice);
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Points the drawer at a begun batch over a play field of this size.</summary>
    public void Begin(SpriteBatch spriteBatch, int width, int height)
    {
        batch = spriteBatch;
        Width = width;
        Height = height;
        if (!drewOnce)
        {
            return;
        }
        for (int i = 0; i < toWarm.Count; i++)
        {
            Warm(toWarm[i]);
        }
        toWarm.Clear();
    }

    /// <summary>Makes a font size ready at the next drawing (see <see cref="WarmCharacters"/>).</summary>
    public void WarmFont(float sizePixels, bool bold)
    {
        SpriteFontBase? font = Font(sizePixels, bold);
        if (font != null && !warmed.Contains(font) && !toWarm.Contains(font))
        {
            toWarm.Add(font);
        }
    }

    public void End()
    {
        batch = null;
        drewOnce = true;
        rawTextures.EndFrame();
    }

    public void DrawRaw(RawImage image, RectangleF dest, Color4 color)
    {
        if (batch == null || color.A <= 0f || dest.Width <= 0f || dest.Height <= 0f)
        {
            return;
        }
        Texture2D texture = rawTextures.Get(image);
        batch.Draw(texture, new XnaVector2(dest.X, dest.Y), null, XnaColors.Premultiplied(color), 0f, XnaVector2.Zero,
            new XnaVector2(dest.Width / texture.Width, dest.Height / texture.Height), SpriteEffects.None, 0f);
    }

    public void DrawSprite(Sprite sprite, RectangleF dest, float rotationDegrees, Vector2 pivot01, Color4 color, bool flipX = false, bool flipY = false)
    {
        if (batch == null || color.A <= 0f || dest.Width == 0f || dest.Height == 0f)
        {
            return;
        }
        if (!textures.TryGet(sprite, RasterBuckets.NeededLongSide(sprite, dest.Width, dest.Height), out AtlasRegion texture))
        {
            return;
        }
        flipX ^= dest.Width < 0f;
        flipY ^= dest.Height < 0f;
        float w = MathF.Abs(dest.Width);
        float h = MathF.Abs(dest.Height);
        var at = new Vector2(dest.X + pivot01.X * dest.Width, dest.Y + pivot01.Y * dest.Height);
        WorldRenderer.DrawQuad(batch, texture, at, w, h, -rotationDegrees * Core.Rotation.Deg2Rad, pivot01.X, pivot01.Y, flipX, flipY, XnaColors.Premultiplied(color));
    }

    public void FillRect(RectangleF dest, Color4 color)
    {
        if (batch == null || color.A <= 0f)
        {
            return;
        }
        batch.Draw(white, new XnaVector2(dest.X, dest.Y), null, XnaColors.Premultiplied(color), 0f, XnaVector2.Zero,
            new XnaVector2(dest.Width, dest.Height), SpriteEffects.None, 0f);
    }

    public void DrawText(StringBuilder text, RectangleF box, float sizePixels, Color4 color, TextAlign align, bool bold = false)
    {
        if (batch == null || text.Length == 0 || color.A <= 0f)
        {
            return;
        }
        SpriteFontBase? font = Font(sizePixels, bold);
        if (font == null)
        {
            return;
        }
        Warm(font);
        XnaVector2 size = font.MeasureString(text);
        (float fx, float fy) = Placement(align);
        float x = MathF.Round(box.X + (box.Width - size.X) * fx);
        float y = MathF.Round(box.Y + (box.Height - size.Y) * fy);
        font.DrawText(batch, text, new XnaVector2(x, y), XnaColors.Premultiplied(color));
    }

    private void Warm(SpriteFontBase font)
    {
        if (!drewOnce)
        {
            // The first picture waits for nothing it does not show: its texts render their own glyphs, and the sizes
            // they use are made ready at the next drawing.
            if (!warmed.Contains(font) && !toWarm.Contains(font))
            {
                toWarm.Add(font);
            }
            return;
        }
        if (batch != null && warmed.Add(font))
        {
            font.DrawText(batch, WarmCharacters, new XnaVector2(-100_000f, -100_000f), Microsoft.Xna.Framework.Color.Transparent);
            font.MeasureString(WarmPairs);
        }
    }

    private static string Pairs(string characters)
    {
        var pairs = new StringBuilder(characters.Length * characters.Length * 2);
        foreach (char a in characters)
        {
            foreach (char b in characters)
            {
                pairs.Append(a).Append(b);
            }
        }
        return pairs.ToString();
    }

    public Vector2 MeasureText(StringBuilder text, float sizePixels, bool bold = false)
    {
        SpriteFontBase? font = text.Length == 0 ? null : Font(sizePixels, bold);
        if (font == null)
        {
            return Vector2.Zero;
        }
        XnaVector2 size = font.MeasureString(text);
        return new Vector2(size.X, size.Y);
    }

    public void Dispose()
    {
        fonts.Dispose();
        rawTextures.Dispose();
    }

    /// <summary>Fractions of the free space left of and above the text for an alignment.</summary>
    internal static (float X, float Y) Placement(TextAlign align) => align switch
    {
        TextAlign.TopLeft => (0f, 0f),
        TextAlign.Top => (0.5f, 0f),
        TextAlign.TopRight => (1f, 0f),
        TextAlign.Left => (0f, 0.5f),
        TextAlign.Center => (0.5f, 0.5f),
        TextAlign.Right => (1f, 0.5f),
        TextAlign.BottomLeft => (0f, 1f),
        TextAlign.Bottom => (0.5f, 1f),
        _ => (1f, 1f),
    };

    private SpriteFontBase? Font(float sizePixels, bool wantBold)
    {
        FontSystem? system = wantBold ? fonts.Bold ?? fonts.Regular : fonts.Regular ?? fonts.Bold;
        if (system == null || !(sizePixels > 0f))
        {
            return null;
        }
        return system.GetFont(MathF.Max(1f, MathF.Round(sizePixels)));
    }
}
