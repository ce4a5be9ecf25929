using SkiaSharp;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.Video;

/// <summary>Frames of a <see cref="VideoClip"/>: each SVG parsed once when the source opens (through the
/// rasterizer, so the same checks apply), then drawn at the
/// player's size into one bitmap the source keeps, and copied into the frame buffer.</summary>
internal sealed class SvgClipFrameSource : IVideoFrameSource
{
    private readonly VideoClip clip;
    private readonly int width;
    private readonly int height;
    private readonly VideoAspectRatio aspect;
    private readonly bool loop;
    private readonly SvgRasterizer rasterizer = new();
    private readonly List<SKPicture> pictures = new();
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
        foreach (Sprite frame in clip.Frames)
        {
            SKPicture? picture = rasterizer.Picture(frame);
            if (picture == null)
            {
                return $"the clip frame {frame.SourcePath} cannot be read";
            }
            pictures.Add(picture);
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
        if (next >= pictures.Count)
        {
            return false;
        }
        SKPicture? picture = pictures[next];
        next++;
        canvas.Clear(SKColors.Transparent);
        if (picture != null)
        {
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
        }
        canvas.Flush();
        // The frames are opaque where they draw and empty elsewhere, so premultiplied and straight alpha agree.
        bitmap.GetPixelSpan().CopyTo(frame);
        if (next >= pictures.Count && loop)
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
        pictures.Clear();
        rasterizer.Dispose();
    }
}
