using System.Drawing;
using System.Numerics;
using System.Text;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin.Engine.Tests.UI;

/// <summary>One recorded drawing call.</summary>
internal sealed record DrawCall(string Kind, string What, RectangleF Dest, float Rotation, Vector2 Pivot, Color4 Color, float TextSize = 0f);

/// <summary>A screen drawer that records what it is asked to draw (or only counts, for allocation checks).</summary>
internal sealed class FakeDrawer(int width, int height) : IScreenDrawer, IRawImageDrawer
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public bool Record { get; set; } = true;

    public int Count { get; private set; }

    public List<DrawCall> Calls { get; } = new();

    public void DrawSprite(Sprite sprite, RectangleF dest, float rotationDegrees, Vector2 pivot01, Color4 color, bool flipX = false, bool flipY = false) =>
        Add("sprite", sprite.Name, dest, rotationDegrees, pivot01, color);

    public void FillRect(RectangleF dest, Color4 color) => Add("fill", "", dest, 0f, default, color);

    public void DrawText(StringBuilder text, RectangleF box, float sizePixels, Color4 color, TextAlign align, bool bold = false)
    {
        Count++;
        if (Record)
        {
            Calls.Add(new DrawCall("text", text.ToString(), box, 0f, default, color, sizePixels));
        }
    }

    public Vector2 MeasureText(StringBuilder text, float sizePixels, bool bold = false) => new(text.Length * sizePixels * 0.5f, sizePixels);

    public void DrawRaw(RawImage image, RectangleF dest, Color4 color) => Add("raw", image.Name, dest, 0f, default, color);

    private void Add(string kind, string what, RectangleF dest, float rotation, Vector2 pivot, Color4 color)
    {
        Count++;
        if (Record)
        {
            Calls.Add(new DrawCall(kind, what, dest, rotation, pivot, color));
        }
    }
}

/// <summary>A drawer that knows nothing of raw pictures.</summary>
internal sealed class SpriteOnlyDrawer(int width, int height) : IScreenDrawer
{
    public int Width => width;

    public int Height => height;

    public int Calls { get; private set; }

    public void DrawSprite(Sprite sprite, RectangleF dest, float rotationDegrees, Vector2 pivot01, Color4 color, bool flipX = false, bool flipY = false) => Calls++;

    public void FillRect(RectangleF dest, Color4 color) => Calls++;

    public void DrawText(StringBuilder text, RectangleF box, float sizePixels, Color4 color, TextAlign align, bool bold = false) => Calls++;

    public Vector2 MeasureText(StringBuilder text, float sizePixels, bool bold = false) => Vector2.Zero;
}

/// <summary>Touches for coming frames, one list per frame, and the screen size.</summary>
internal sealed class TouchFeed : IInputSource
{
    private readonly Queue<Touch[]> frames = new();

    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    /// <summary>The next frame carries these touches (pixels from the bottom-left, y up).</summary>
    public void Next(params Touch[] touches) => frames.Enqueue(touches);

    /// <summary>A touch that begins at one point and ends at another one frame later.</summary>
    public void Tap(Vector2 down, Vector2 up, int id = 1)
    {
        Next(new Touch(id, down, TouchPhase.Began));
        Next(new Touch(id, up, TouchPhase.Ended));
    }

    public void Sample(InputState state)
    {
        state.ScreenWidth = Width;
        state.ScreenHeight = Height;
        if (frames.Count > 0)
        {
            foreach (Touch t in frames.Dequeue())
            {
                state.AddTouch(t);
            }
        }
    }
}

/// <summary>A scene with a touch feed, closed at the end of the test.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1920, int height = 1080)
    {
        Feed = new TouchFeed { Width = width, Height = height };
        Scene = new Scene(new SceneServices { InputSource = Feed });
        Scene.Input.ScreenWidth = width;
        Scene.Input.ScreenHeight = height;
    }

    public Scene Scene { get; }

    public TouchFeed Feed { get; }

    public UiSystem Ui => UiSystem.Of(Scene);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Scene.Step();
        }
    }

    /// <summary>Screen pixels, y up, at the centre of an element.</summary>
    public Vector2 CentreOf(Component element)
    {
        RectangleF r = element.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, Scene.Input.ScreenHeight - (r.Y + r.Height / 2f));
    }

    public void Dispose() => Scene.Close();
}
