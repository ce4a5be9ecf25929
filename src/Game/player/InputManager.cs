using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>Turns keys, the pad and touches into jump requests: the jump keys (A, D, Left, Right always; Space, W
/// and Up while no menu holds the focus, see <see cref="ControlBindings"/>) and the pad's A during play; touches
/// below the top sixth once Play was pressed.</summary>
public sealed class InputManager : Component
{
    /// <summary>The key and pad table; the scene gives the one the settings panel edits (else the stored keys).</summary>
    public ControlBindings? bindings;

    protected override void OnStart()
    {
        Input.MultiTouchEnabled = true;
        bindings ??= new ControlBindings(Settings);
    }

    protected override void OnUpdate()
    {
        ControlBindings b = bindings ??= new ControlBindings(Settings);
        UiFocus focus = UiSystem.Of(Scene).Focus;
        bool jump = ControlBindings.Jumps(ControlBindings.JumpPadButton, focus) && Input.GetPadButtonDown(ControlBindings.JumpPadButton);
        IReadOnlyList<Key> keys = b.JumpKeys;
        for (int i = 0; i < keys.Count && !jump; i++)
        {
            jump = Input.GetKeyDown(keys[i]) && b.Jumps(keys[i], focus);
        }
        if (jump)
        {
            PlayerManager.Instance.JumpRight();
        }
        if (Input.TouchCount > 0 && PlayButtonScript.playButtonClick)
        {
            float topLimit = Input.ScreenHeight / 1.2f;
            int half = Input.ScreenWidth / 2;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                Touch touch = Input.GetTouch(i);
                if (!(touch.Position.Y < topLimit))
                {
                    continue;
                }
                bool began = touch.Phase == TouchPhase.Began;
                if (touch.Position.X < half && began)
                {
                    PlayerManager.Instance.JumpRight();
                }
                if (touch.Position.X > half && began)
                {
                    PlayerManager.Instance.JumpRight();
                }
            }
        }
    }
}
