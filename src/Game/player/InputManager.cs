using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin;

/// <summary>Turns keys and touches into jump requests: A, D, Left, Right always; touches below the top sixth once Play was pressed.</summary>
public sealed class InputManager : Component
{
    protected override void OnStart() => Input.MultiTouchEnabled = true;

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.A) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.Right))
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
