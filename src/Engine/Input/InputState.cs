using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>
/// What the player did this frame: keys held, keys that went down or up since the last frame, touches with their
/// phase, and the screen's size in pixels. Sampled once at frame step 1; reading it allocates nothing.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;

    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] wasHeld = new bool[(int)Key.Count];
    private readonly Touch[] touches = new Touch[MaxTouches];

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

    public bool GetKey(Key key) => held[(int)key];

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => held[(int)key] && !wasHeld[(int)key];

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => !held[(int)key] && wasHeld[(int)key];

    /// <summary>Any key went down this frame.</summary>
    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < held.Length; i++)
            {
                if (held[i] && !wasHeld[i])
                {
                    return true;
                }
            }
            return false;
        }
    }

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
        TouchCount = 0;
    }

    /// <summary>Screen centre in pixels.</summary>
    public Vector2 ScreenCentre => new(ScreenWidth / 2f, ScreenHeight / 2f);
}
