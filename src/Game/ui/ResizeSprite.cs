using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;

namespace Valtorin;

/// <summary>Stretches its sprite to cover the camera's whole view, each axis on its own.</summary>
public sealed class ResizeSprite : Component
{
    private int lastWidth, lastHeight;

    protected override void OnStart() => Resize();

    public void Resize()
    {
        SpriteRenderer? sr = GetComponent<SpriteRenderer>();
        if (sr?.Sprite == null)
        {
            return;
        }
        Transform.LocalScale = Vector3.One;
        float w = sr.Size?.X ?? sr.Sprite.Width;
        float h = sr.Size?.Y ?? sr.Sprite.Height;
        Camera? cam = Scene.FindFirst<Camera>();
        if (cam == null)
        {
            return;
        }
        float viewH = 2f * cam.OrthographicSize;
        float viewW = viewH / Input.ScreenHeight * Input.ScreenWidth;
        Transform.LocalScale = new Vector3(viewW / w, viewH / h, 1f);
        lastWidth = Input.ScreenWidth;
        lastHeight = Input.ScreenHeight;
    }

    protected override void OnUpdate()
    {
        // A desktop window can be resized at any time; cover the new view.
        if (Input.ScreenWidth != lastWidth || Input.ScreenHeight != lastHeight)
        {
            Resize();
        }
    }
}
