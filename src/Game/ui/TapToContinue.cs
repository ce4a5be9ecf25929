using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin;

/// <summary>Drives the tutorial overlay's "tap to continue": the first key, pad button or touch of the run hides it.</summary>
public sealed class TapToContinue : Component
{
    public MenuManager? menu;

    protected override void OnUpdate()
    {
        if (menu == null)
        {
            return;
        }
        bool touched = false;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            touched |= Input.GetTouch(i).Phase == TouchPhase.Began;
        }
        if (touched || Input.AnyKeyDown || Input.AnyPadButtonDown)
        {
            menu.TextTapToContinueHide();
        }
    }
}
