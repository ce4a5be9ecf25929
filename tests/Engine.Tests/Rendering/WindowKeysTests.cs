using Valtorin.Engine.Hosting;
using Valtorin.Engine.Input;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

/// <summary>
/// Keys and the left mouse button counted from the window's events: the test stands in for the window, noting
/// presses and releases between frames exactly as its key events and the SDL button watch do, then samples.
/// </summary>
public class WindowKeysTests
{
    /// <summary>
    /// <paramref name="events"/>: per frame (comma-separated) what happened before it was sampled, "+" a press,
    /// "-" a release. <paramref name="expected"/>: per frame, "v" went down, "^" went up, "=" held, "." up.
    /// </summary>
    [Theory]
    [InlineData("+-,,", "v^.")] // shorter than a frame: still one press
    [InlineData("+-+-,,,,", "v^v^.")] // two quick presses in one frame: two presses
    [InlineData("+,,-,", "v=^.")] // held over frames
    [InlineData("+,+,+,-", "v==^")] // repeats of a held key change nothing
    [InlineData("+-+,,-,", "v^v^")] // the second press is released while the first is still being handed on
    [InlineData("+-+-+-+-+-+-+,,,,,,,", "v^v^v^v=")] // past the backlog presses are dropped, and it ends held, as the device is
    [InlineData("-,+-,", ".v^")] // a release with no press first is nothing
    public void Presses_are_counted_from_the_windows_events(string events, string expected)
    {
        string[] frames = events.Split(',');
        Assert.Equal(expected.Length, frames.Length);
        var keys = new WindowInputSource();
        var keyState = new InputState();
        var mouse = new WindowInputSource();
        var mouseState = new InputState();
        var seenKeys = new char[frames.Length];
        var seenMouse = new char[frames.Length];
        for (int f = 0; f < frames.Length; f++)
        {
            keyState.BeginFrame();
            mouseState.BeginFrame();
            foreach (char e in frames[f])
            {
                keys.NoteKey(Key.D, e == '+');
                mouse.NoteMouseButton(e == '+', 100, 100);
            }
            keys.Sample(keyState);
            mouse.Sample(mouseState);
            seenKeys[f] = keyState.GetKeyDown(Key.D) ? 'v' : keyState.GetKeyUp(Key.D) ? '^' : keyState.GetKey(Key.D) ? '=' : '.';
            Assert.False(keyState.AnyKeyDown && !keyState.GetKeyDown(Key.D), $"frame {f}: another key went down");
            Assert.True(mouseState.TouchCount <= 1, $"frame {f}: the mouse is one touch");
            seenMouse[f] = mouseState.TouchCount == 0 ? '.' : mouseState.GetTouch(0).Phase switch
            {
                TouchPhase.Began => 'v',
                TouchPhase.Ended => '^',
                _ => '=',
            };
        }
        Assert.Equal(expected, new string(seenKeys));
        Assert.Equal(expected, new string(seenMouse));
    }

    [Theory]
    [InlineData(Key.A)]
    [InlineData(Key.Z)]
    [InlineData(Key.D0)]
    [InlineData(Key.F12)]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    [InlineData(Key.RightAlt)]
    public void Every_key_maps_to_the_windows_key_and_back(Key key)
    {
        Assert.Equal(key, WindowKeyMap.Engine(WindowKeyMap.Xna(key)));
    }
}
