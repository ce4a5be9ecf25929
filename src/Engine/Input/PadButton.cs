namespace Valtorin.Engine.Input;

/// <summary>
/// Gamepad buttons the engine tracks, by their place on the pad (A is the bottom face button: Cross on some pads,
/// B the right one: Circle). The stick's four directions count as buttons once pushed past half way. Values index
/// the pad tables.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    Start, Back,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    StickUp, StickDown, StickLeft, StickRight,
    Count,
}
