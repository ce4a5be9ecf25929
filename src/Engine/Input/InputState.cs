using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>
/// What the player did this frame: keys and gamepad buttons held, those that went down or up since the last frame,
/// touches with their phase, and the screen's size in pixels. Sampled once at frame step 1; reading it allocates
/// nothing.
/// <para>The engine's Back key is <see cref="Key.Escape"/>; a pad's <see cref="PadButton.B"/> (B, Circle) is delivered
/// as that key too, so whatever listens for the Back key hears the pad's as well.</para>
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] wasHeld = new bool[(int)Key.Count];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] padHeld = new bool[(int)PadButton.Count];
    private readonly bool[] padWasHeld = new bool[(int)PadButton.Count];

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; set; } = 1920;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; set; } = 1080;

    public bool MultiTouchEnabled { get; set; }

    public int TouchCount { get; private set; }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return touches[index];
    }

    public bool GetKey(Key key) => Held(key, now: true);

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => Held(key, now: true) && !Held(key, now: false);

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !Held(key, now: true) && Held(key, now: false);

    /// <summary>Some gamepad is connected (as last sampled).</summary>
    public bool PadConnected { get; set; }

    public bool GetPadButton(PadButton button) => padHeld[(int)button];

    /// <summary>The button went down this frame (on any connected pad).</summary>
    public bool GetPadButtonDown(PadButton button) => padHeld[(int)button] && !padWasHeld[(int)button];

    /// <summary>The button went up this frame.</summary>
    public bool GetPadButtonUp(PadButton button) => !padHeld[(int)button] && padWasHeld[(int)button];

    /// <summary>Any pad button went down this frame.</summary>
    public bool AnyPadButtonDown => AnyWentDown(padHeld, padWasHeld);

    private static bool AnyWentDown(bool[] now, bool[] before)
    {
        for (int i = 1; i < now.Length; i++)
        {
            if (now[i] && !before[i])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown => AnyWentDown(held, wasHeld);

    /// <summary>The horizontal axis, -1 to 1: Left or A against Right or D.</summary>
    public float Horizontal
    {
        get
        {
            float v = 0f;
            if (GetKey(Key.Left) || GetKey(Key.A))
            {
                v -= 1f;
            }
            if (GetKey(Key.Right) || GetKey(Key.D))
            {
                v += 1f;
            }
            return v;
        }
    }

    /// <summary>Reads a named axis; only "Horizontal" is known.</summary>
    public float GetAxis(string name) => name == "Horizontal" ? Horizontal : 0f;

    /// <summary>Sets whether a key is held now (called by input sources during sampling).</summary>
    public void SetKey(Key key, bool down) => held[(int)key] = down;

    /// <summary>Sets whether a pad button is held now (called by input sources during sampling).</summary>
    public void SetPadButton(PadButton button, bool down) => padHeld[(int)button] = down;

    /// <summary>Adds a touch for this frame (called by input sources during sampling). Extra touches are dropped.</summary>
    public void AddTouch(Touch touch)
    {
        if (TouchCount < MaxTouches)
        {
            touches[TouchCount++] = touch;
        }
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < held.Length; i++)
        {
            wasHeld[i] = held[i];
        }
        for (int i = 0; i < padHeld.Length; i++)
        {
            padWasHeld[i] = padHeld[i];
        }
        TouchCount = 0;
    }

    private bool Held(Key key, bool now)
    {
        bool[] keys = now ? held : wasHeld;
        return keys[(int)key] || (key == Key.Escape && (now ? padHeld : padWasHeld)[(int)PadButton.B]);
    }

    /// <summary>Screen centre in pixels.</summary>
    public Vector2 ScreenCentre => new(ScreenWidth / 2f, ScreenHeight / 2f);
}
