using System.Numerics;

namespace Valtorin.Engine.Input;

/// <summary>
/// Input from code: tests, the bot and the fuzzer queue presses and taps for the coming frames.
/// A press holds its key for one frame and releases it the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Key> pressNext = new();
    private readonly List<Key> releaseNext = new();
    private readonly List<Key> holding = new();
    private readonly List<Vector2> tapsNext = new();
    private readonly List<(int Id, Vector2 At)> tapEnds = new();
    private int nextTouchId = 100;

    public IInputSource? Inner { get; set; }

    /// <summary>The key goes down at the next frame and up at the one after.</summary>
    public void Press(Key key) => pressNext.Add(key);

    public void Hold(Key key)
    {
        if (!holding.Contains(key))
        {
            holding.Add(key);
        }
    }

    public void Release(Key key)
    {
        holding.Remove(key);
        releaseNext.Add(key);
    }

    /// <summary>A touch begins at the next frame at this pixel position (y from the bottom edge) and ends the frame after.</summary>
    public void Tap(float x, float y) => tapsNext.Add(new Vector2(x, y));

    public void Sample(InputState state)
    {
        Inner?.Sample(state);
        for (int i = 0; i < releaseNext.Count; i++)
        {
            state.SetKey(releaseNext[i], false);
        }
        releaseNext.Clear();
        for (int i = 0; i < holding.Count; i++)
        {
            state.SetKey(holding[i], true);
        }
        for (int i = 0; i < pressNext.Count; i++)
        {
            state.SetKey(pressNext[i], true);
            releaseNext.Add(pressNext[i]);
        }
        pressNext.Clear();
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
}
