using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Valtorin.Engine.Core;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// Draws a scene's world: the background colour, then every enabled sprite renderer in drawing order
/// (<see cref="DrawOrder"/>), with each sorting layer's particle bursts after that layer's sprites. Sprites are
/// placed at their transform's world position, z rotation and lossy scale (a negative scale mirrors), about their
/// pivot, tinted by their colour. Off-screen sprites are skipped. Allocates nothing once the textures exist.
/// </summary>
internal sealed class WorldRenderer
{
    private readonly SpriteTextureCache textures;
    private readonly Texture2D white;

    public WorldRenderer(SpriteTextureCache textures, Texture2D white)
    {
        this.textures = textures;
        this.white = white;
    }

    /// <summary>Sprites drawn in the last frame (for benchmarks).</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Draws into a batch already begun over the play field.</summary>
    public void Draw(SpriteBatch batch, DrawRegistry registry, in WorldView view, Color4 background)
    {
        batch.Draw(white, XnaVector2.Zero, null, XnaColors.Premultiplied(background), 0f, XnaVector2.Zero,
            new XnaVector2(view.Viewport.Width, view.Viewport.Height), SpriteEffects.None, 0f);

        registry.SortForDrawing();
        IReadOnlyList<SpriteRenderer> renderers = registry.Renderers;
        IReadOnlyList<ParticleBurst> bursts = registry.Bursts;
        int nextBurst = 0;
        int drawn = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            SpriteRenderer r = renderers[i];
            while (nextBurst < bursts.Count && bursts[nextBurst].SortingLayer < r.SortingLayer)
            {
                DrawBurst(batch, bursts[nextBurst++], view);
            }
            if (DrawRenderer(batch, r, view))
            {
                drawn++;
            }
        }
        while (nextBurst < bursts.Count)
        {
            DrawBurst(batch, bursts[nextBurst++], view);
        }
        SpritesDrawn = drawn;
    }

    /// <summary>
    /// Asks for rasters, ahead, of every sprite the scene's objects can show, shown or hidden, at the size this
    /// view draws them: each renderer's sprite and the ones it may be switched to (its animator's frames, its
    /// <see cref="SpriteRenderer.Alternates"/>) at its size, and each particle burst's.
    /// </summary>
    public void AskAhead(Scene scene, in WorldView view)
    {
        float ppu = view.PixelsPerUnit;
        if (!(ppu > 0f))
        {
            return;
        }
        IReadOnlyList<SceneObject> objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (o.IsTemplate || o.IsDestroyed)
            {
                continue;
            }
            SpriteRenderer? r = o.GetComponent<SpriteRenderer>();
            if (r != null)
            {
                Vector3 scale = o.Transform.LossyScale;
                AskAhead(r, r.Sprite, scale, ppu);
                for (int k = 0; k < r.Alternates.Count; k++)
                {
                    AskAhead(r, r.Alternates[k], scale, ppu);
                }
                SpriteAnimator? animator = o.GetComponent<SpriteAnimator>();
                if (animator != null)
                {
                    for (int s = 0; s < animator.States.Count; s++)
                    {
                        IReadOnlyList<Sprite> frames = animator.States[s].Frames;
                        for (int k = 0; k < frames.Count; k++)
                        {
                            AskAhead(r, frames[k], scale, ppu);
                        }
                    }
                }
            }
            ParticleBurst? burst = o.GetComponent<ParticleBurst>();
            if (burst?.Sprite != null)
            {
                textures.Ahead(burst.Sprite, BurstLongSide(burst, ppu));
            }
        }
    }

    private void AskAhead(SpriteRenderer r, Sprite? sprite, Vector3 scale, float ppu)
    {
        if (sprite == null)
        {
            return;
        }
        Vector2 size = r.Size ?? new Vector2(sprite.Width, sprite.Height);
        float pixelW = MathF.Abs(size.X * scale.X) * ppu;
        float pixelH = MathF.Abs(size.Y * scale.Y) * ppu;
        if (pixelW >= 0.01f && pixelH >= 0.01f)
        {
            textures.Ahead(sprite, RasterBuckets.NeededLongSide(sprite, pixelW, pixelH));
        }
    }

    private static float BurstLongSide(ParticleBurst burst, float ppu) => burst.StartSize * MathF.Max(1f, burst.EndSizeFactor) * ppu;

    private bool DrawRenderer(SpriteBatch batch, SpriteRenderer r, in WorldView view)
    {
        Sprite? sprite = r.Sprite;
        Color4 color = r.Color;
        if (sprite == null || color.A <= 0f || !r.IsActiveAndEnabled)
        {
            return false;
        }
        Transform t = r.Transform;
        Vector3 position = t.Position;
        Vector3 scale = t.LossyScale;
        Vector2 size = r.Size ?? new Vector2(sprite.Width, sprite.Height);
        float worldW = size.X * scale.X;
        float worldH = size.Y * scale.Y;
        var at = new Vector2(position.X, position.Y);
        if (!view.CanSee(at, MathF.Abs(worldW) + MathF.Abs(worldH)))
        {
            return false;
        }
        float ppu = view.PixelsPerUnit;
        float pixelW = MathF.Abs(worldW) * ppu;
        float pixelH = MathF.Abs(worldH) * ppu;
        if (pixelW < 0.01f || pixelH < 0.01f)
        {
            return false;
        }
        if (!textures.TryGet(sprite, RasterBuckets.NeededLongSide(sprite, pixelW, pixelH), out AtlasRegion texture))
        {
            return false;
        }
        bool flipX = r.FlipX ^ (worldW < 0f);
        bool flipY = r.FlipY ^ (worldH < 0f);
        float angle = ZAngle(t.Rotation);
        DrawQuad(batch, texture, view.WorldToScreen(at), pixelW, pixelH, -angle, sprite.PivotX, 1f - sprite.PivotY, flipX, flipY, XnaColors.Premultiplied(color));
        return true;
    }

    private void DrawBurst(SpriteBatch batch, ParticleBurst burst, in WorldView view)
    {
        Sprite? sprite = burst.Sprite;
        ReadOnlySpan<Particle> particles = burst.Particles;
        if (sprite == null || particles.Length == 0 || !burst.IsActiveAndEnabled)
        {
            return;
        }
        float ppu = view.PixelsPerUnit;
        float longSide = MathF.Max(sprite.Width, sprite.Height);
        if (!textures.TryGet(sprite, BurstLongSide(burst, ppu), out AtlasRegion texture))
        {
            return;
        }
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            float size = burst.SizeOf(p);
            float alpha = burst.AlphaOf(p);
            if (size <= 0f || alpha <= 0f || !view.CanSee(p.Position, size))
            {
                continue;
            }
            float k = size / longSide * ppu;
            DrawQuad(batch, texture, view.WorldToScreen(p.Position), sprite.Width * k, sprite.Height * k, -p.Rotation * Core.Rotation.Deg2Rad,
                0.5f, 0.5f, false, false, XnaColors.Premultiplied(burst.Color.WithAlpha(alpha)));
        }
    }

    /// <summary>Draws a texture stretched to <paramref name="pixelW"/> × <paramref name="pixelH"/> with the point at
    /// the pivot (fractions from the top-left of the unflipped picture) on <paramref name="screen"/>, turned by
    /// <paramref name="radiansClockwise"/>. Flipping mirrors the picture about the pivot.</summary>
    internal static void DrawQuad(SpriteBatch batch, in AtlasRegion texture, Vector2 screen, float pixelW, float pixelH, float radiansClockwise,
        float pivotX, float pivotYFromTop, bool flipX, bool flipY, Microsoft.Xna.Framework.Color color)
    {
        Microsoft.Xna.Framework.Rectangle src = texture.Source;
        float ox = (flipX ? 1f - pivotX : pivotX) * src.Width;
        float oy = (flipY ? 1f - pivotYFromTop : pivotYFromTop) * src.Height;
        SpriteEffects fx = (flipX ? SpriteEffects.FlipHorizontally : SpriteEffects.None) | (flipY ? SpriteEffects.FlipVertically : SpriteEffects.None);
        batch.Draw(texture.Texture, new XnaVector2(screen.X, screen.Y), src, color, radiansClockwise, new XnaVector2(ox, oy),
            new XnaVector2(pixelW / src.Width, pixelH / src.Height), fx, 0f);
    }

    /// <summary>The rotation about z in radians, counter-clockwise, of a world rotation.</summary>
    internal static float ZAngle(Quaternion q)
    {
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(right.Y, right.X);
    }
}
