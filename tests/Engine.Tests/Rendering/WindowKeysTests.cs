using Valtorin.Engine.Hosting;
using Valtorin.Engine.Input;

// Not ".Rendering": that would hide the engine's Rendering namespace from tests that name it partly.
namespace Valtorin.Engine.Tests.Drawing;

public class WindowKeysTests
{
    [Fact]
    public void A_tap_between_two_frames_still_goes_down_for_one_frame()
    {
        var source = new WindowInputSource();
        var state = new InputState();
        var polled = new bool[(int)Key.Count];

        state.BeginFrame();
        source.NoteKeyDown(Key.D); // down and up again before the frame samples
        source.ApplyKeys(state, polled);
        Assert.True(state.GetKeyDown(Key.D));
        Assert.False(state.GetKeyDown(Key.A));

        state.BeginFrame();
        source.ApplyKeys(state, polled);
        Assert.False(state.GetKey(Key.D));
        Assert.True(state.GetKeyUp(Key.D)); // the tap reads as down one frame, up the next
    }

    [Fact]
    public void A_held_key_goes_down_once_and_up_when_released()
    {
        var source = new WindowInputSource();
        var state = new InputState();
        var polled = new bool[(int)Key.Count];
        polled[(int)Key.Left] = true;

        state.BeginFrame();
        source.NoteKeyDown(Key.Left);
        source.ApplyKeys(state, polled);
        Assert.True(state.GetKeyDown(Key.Left));
        state.BeginFrame();
        source.NoteKeyDown(Key.Left); // key repeat from the window
        source.ApplyKeys(state, polled);
        Assert.True(state.GetKey(Key.Left));
        Assert.False(state.GetKeyDown(Key.Left));
        polled[(int)Key.Left] = false;
        state.BeginFrame();
        source.ApplyKeys(state, polled);
        Assert.True(state.GetKeyUp(Key.Left));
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
