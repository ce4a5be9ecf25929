using Microsoft.Xna.Framework.Graphics;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// GPU textures for <see cref="RawImage"/>s (downloaded icons, video frames), made on the frame thread while
/// drawing. A picture is uploaded when first drawn and again whenever its <see cref="RawImage.Version"/> moved;
/// the pixels are premultiplied into a buffer kept with the texture, because the interface is drawn with
/// premultiplied blending. Once a picture's texture exists, drawing it again, and uploading new frames of the same
/// size, allocates nothing. Textures of pictures not drawn for <see cref="IdleFramesBeforeRelease"/> frames are
/// released.
/// </summary>
internal sealed class RawImageTextures : IDisposable
{
    /// <summary>Frames a picture may go undrawn before its texture is released (10 s at 60 Hz).</summary>
    public const int IdleFramesBeforeRelease = 600;

    private readonly GraphicsDevice device;
    private readonly Dictionary<RawImage, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<RawImage> idle = new();
    private long frame;

    public RawImageTextures(GraphicsDevice device)
    {
        this.device = device;
    }

    /// <summary>Textures held now.</summary>
    public int Count => entries.Count;

    /// <summary>The picture's texture, uploaded if the picture changed since the last upload.</summary>
    public Texture2D Get(RawImage image)
    {
        if (!entries.TryGetValue(image, out Entry? entry))
        {
            entry = new Entry();
            entries.Add(image, entry);
        }
        entry.LastDrawn = frame;
        if (entry.Texture == null || entry.Version != image.Version)
        {
            Upload(image, entry);
        }
        return entry.Texture!;
    }

    /// <summary>Once a frame, after drawing: releases textures of pictures no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0 || entries.Count == 0)
        {
            return;
        }
        foreach (KeyValuePair<RawImage, Entry> pair in entries)
        {
            if (frame - pair.Value.LastDrawn > IdleFramesBeforeRelease)
            {
                idle.Add(pair.Key);
            }
        }
        for (int i = 0; i < idle.Count; i++)
        {
            entries[idle[i]].Texture?.Dispose();
            entries.Remove(idle[i]);
        }
        idle.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            e.Texture?.Dispose();
        }
        entries.Clear();
    }

    private void Upload(RawImage image, Entry entry)
    {
        int w = image.Width;
        int h = image.Height;
        if (entry.Texture == null || entry.Texture.Width != w || entry.Texture.Height != h)
        {
            entry.Texture?.Dispose();
            entry.Texture = new Texture2D(device, w, h, false, SurfaceFormat.Color);
            entry.Premultiplied = new byte[w * h * 4];
        }
        Premultiply(image.Rgba, entry.Premultiplied);
        entry.Texture.SetData(entry.Premultiplied);
        entry.Version = image.Version;
    }

    /// <summary>Straight RGBA to premultiplied RGBA.</summary>
    internal static void Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255)
            {
                premultiplied[i] = straight[i];
                premultiplied[i + 1] = straight[i + 1];
                premultiplied[i + 2] = straight[i + 2];
            }
            else
            {
                premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
                premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
                premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            }
            premultiplied[i + 3] = (byte)a;
        }
    }

    private sealed class Entry
    {
        public Texture2D? Texture;
        public byte[] Premultiplied = Array.Empty<byte>();
        public int Version;
        public long LastDrawn;
    }
}
