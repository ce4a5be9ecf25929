using SkiaSharp;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Video;

/// <summary>Frames of a <see cref="VideoClip"/>: each SVG parsed once, when first drawn (through the rasterizer, so
/// the same checks apply), then drawn at the
/// player's size into one bitmap the source keeps, and copied into the frame buffer.</summary>
internal sealed class SvgClipFrameSource : IVideoFrameSource
{
    private readonly VideoClip clip;
    private readonly int width;
    private readonly int height;
    private readonly VideoAspectRatio aspect;
    private readonly bool loop;
    private readonly SvgRasterizer rasterizer = new();
    private SKBitmap? bitmap;
    private SKCanvas? canvas;
    private int next;

    public SvgClipFrameSource(VideoClip clip, int width, int height, VideoAspectRatio aspect, bool loop)
    {
        this.clip = clip;
        this.width = width;
        this.height = height;
        this.aspect = aspect;
        this.loop = loop;
    }

    public float FrameRate => clip.FrameRate;

    public string? Problem { get; private set; }

    public string? Open()
    {
        if (clip.Frames.Count == 0)
        {
            return $"the clip {clip.Name} has no frames";
        }
        // Frames are parsed as they are first drawn, so the first picture comes without waiting for the rest.
        if (rasterizer.Picture(clip.Frames[0]) == null)
        {
            return $"the clip frame {clip.Frames[0].SourcePath} cannot be read";
        }
        bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        return null;
    }

    public bool Read(byte[] frame)
    {
        if (canvas == null || bitmap == null)
        {
            return false;
        }
        if (next >= clip.Frames.Count)
        {
            return false;
        }
        Sprite sprite = clip.Frames[next];
        SKPicture? picture = rasterizer.Picture(sprite);
        if (picture == null)
        {
            Problem = $"the clip frame {sprite.SourcePath} cannot be read";
            return false;
        }
        next++;
        canvas.Clear(SKColors.Transparent);
        SKRect box = picture.CullRect;
        if (box.Width > 0f && box.Height > 0f)
        {
            float sx = width / box.Width;
            float sy = height / box.Height;
            canvas.Save();
            if (aspect == VideoAspectRatio.FitInside)
            {
                float s = Math.Min(sx, sy);
                canvas.Translate((width - box.Width * s) / 2f, (height - box.Height * s) / 2f);
                canvas.Scale(s);
            }
            else
            {
                canvas.Scale(sx, sy);
            }
            canvas.Translate(-box.Left, -box.Top);
            canvas.DrawPicture(picture);
            canvas.Restore();
        }
        canvas.Flush();
        // The frames are opaque where they draw and empty elsewhere, so premultiplied and straight alpha agree.
        bitmap.GetPixelSpan().CopyTo(frame);
        if (next >= clip.Frames.Count && loop)
        {
            next = 0;
        }
        return true;
    }

    public string? Rewind()
    {
        next = 0;
        return null;
    }

    public void Abort()
    {
    }

    public void Dispose()
    {
        canvas?.Dispose();
        bitmap?.Dispose();
        rasterizer.Dispose();
    }
}
