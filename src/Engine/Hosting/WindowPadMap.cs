using Valtorin.Engine.Input;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Valtorin.Engine.Hosting;

/// <summary>The engine's pad buttons as MonoGame's, built once. MonoGame lays every pad SDL knows out as the
/// common controller (A bottom, B right), and reports the left stick past its threshold as four buttons.</summary>
internal static class WindowPadMap
{
    /// <summary>Pads asked each frame; MonoGame numbers them from 0 as they are plugged in.</summary>
    public const int PadsPolled = 4;

    private static readonly XnaButtons[] ToXna = Build();

    public static XnaButtons Xna(PadButton button) => ToXna[(int)button];

    private static XnaButtons[] Build()
    {
        var map = new XnaButtons[(int)PadButton.Count];
        map[(int)PadButton.A] = XnaButtons.A;
        map[(int)PadButton.B] = XnaButtons.B;
        map[(int)PadButton.X] = XnaButtons.X;
        map[(int)PadButton.Y] = XnaButtons.Y;
        map[(int)PadButton.Start] = XnaButtons.Start;
        map[(int)PadButton.Back] = XnaButtons.Back;
        map[(int)PadButton.LeftShoulder] = XnaButtons.LeftShoulder;
        map[(int)PadButton.RightShoulder] = XnaButtons.RightShoulder;
        map[(int)PadButton.DPadUp] = XnaButtons.DPadUp;
        map[(int)PadButton.DPadDown] = XnaButtons.DPadDown;
        map[(int)PadButton.DPadLeft] = XnaButtons.DPadLeft;
        map[(int)PadButton.DPadRight] = XnaButtons.DPadRight;
        map[(int)PadButton.StickUp] = XnaButtons.LeftThumbstickUp;
        map[(int)PadButton.StickDown] = XnaButtons.LeftThumbstickDown;
        map[(int)PadButton.StickLeft] = XnaButtons.LeftThumbstickLeft;
        map[(int)PadButton.StickRight] = XnaButtons.LeftThumbstickRight;
        return map;
    }
}
