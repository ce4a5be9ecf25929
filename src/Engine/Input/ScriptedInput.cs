using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>
/// Input from code: tests, the bot and the fuzzer queue presses and taps for the coming frames, of keys and of
/// gamepad buttons alike. A press holds its key or button for one frame and releases it the next. A pad button
/// pressed here also marks a pad as connected.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // Room for more controls at once than anyone presses, made with the source: the bot's first press comes in play,
    // and a list grown then would be the window's one allocation in a run.
    private const int ControlsAtOnce = 8;
    private readonly List<Control> pressNext = new(ControlsAtOnce);
    private readonly List<Control> releaseNext = new(ControlsAtOnce);
    private readonly List<Control> holding = new(ControlsAtOnce);
    private readonly List<Vector2> tapsNext = new(ControlsAtOnce);
    private readonly List<(int Id, Vector2 At)> tapEnds = new(ControlsAtOnce);
    private int nextTouchId = 100;
    private bool padUsed;

    public IInputSource? Inner { get; set; }

    /// <summary>The key goes down at the next frame and up at the one after.</summary>
    public void Press(Key key) => pressNext.Add(new Control(key, PadButton.None));

    /// <summary>The pad button goes down at the next frame and up at the one after.</summary>
    public void Press(PadButton button) => pressNext.Add(new Control(Key.None, button));

    public void Hold(Key key) => Hold(new Control(key, PadButton.None));

    public void Hold(PadButton button) => Hold(new Control(Key.None, button));

    public void Release(Key key) => Release(new Control(key, PadButton.None));

    public void Release(PadButton button) => Release(new Control(Key.None, button));

    /// <summary>A touch begins at the next frame at this pixel position (y from the bottom edge) and ends the frame after.</summary>
    public void Tap(float x, float y) => tapsNext.Add(new Vector2(x, y));

    public void Sample(InputState state)
    {
        Inner?.Sample(state);
        for (int i = 0; i < releaseNext.Count; i++)
        {
            Set(state, releaseNext[i], false);
        }
        releaseNext.Clear();
        for (int i = 0; i < holding.Count; i++)
        {
            Set(state, holding[i], true);
        }
        for (int i = 0; i < pressNext.Count; i++)
        {
            Set(state, pressNext[i], true);
            releaseNext.Add(pressNext[i]);
        }
        pressNext.Clear();
        if (padUsed)
        {
            state.PadConnected = true;
        }
        // A tap keeps its id from its beginning to its end, as a finger does.
        for (int i = 0; i < tapEnds.Count; i++)
        {
            state.AddTouch(new Touch(tapEnds[i].Id, tapEnds[i].At, TouchPhase.Ended));
        }
        tapEnds.Clear();
        for (int i = 0; i < tapsNext.Count; i++)
        {
            int id = nextTouchId++;
            state.AddTouch(new Touch(id, tapsNext[i], TouchPhase.Began));
            tapEnds.Add((id, tapsNext[i]));
        }
        tapsNext.Clear();
    }

    private void Hold(Control c)
    {
        if (!holding.Contains(c))
        {
            holding.Add(c);
        }
    }

    private void Release(Control c)
    {
        holding.Remove(c);
        releaseNext.Add(c);
    }

    private void Set(InputState state, Control c, bool down)
    {
        if (c.Pad != PadButton.None)
        {
            padUsed = true;
            state.SetPadButton(c.Pad, down);
        }
        else
        {
            state.SetKey(c.Key, down);
        }
    }

    /// <summary>A key or a pad button (the other one None).</summary>
    private readonly record struct Control(Key Key, PadButton Pad);
}
