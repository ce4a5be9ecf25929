using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using Valtorin.Platform;

namespace Valtorin.Scenes;

/// <summary>
/// The review service's sheet in the window: five stars, a submit that stays off until a star is chosen, and a close
/// button. Submitting or closing hides the sheet, then hands the stars (0 when closed) to whoever asked.
/// </summary>
public sealed class RatingSheet : Component, IRatingSheet
{
    public static readonly Color4 StarOn = Color4.FromBytes(0xff, 0xc9, 0x3c);
    public static readonly Color4 StarOff = Color4.FromBytes(0xc9, 0xbf, 0xae);

    private Action<int>? answered;

    public UiImage[] Stars { get; set; } = Array.Empty<UiImage>();

    public UiButton[] StarButtons { get; set; } = Array.Empty<UiButton>();

    public UiButton SubmitButton { get; set; } = null!;

    /// <summary>Fades the submit while no star is chosen.</summary>
    public CanvasGroup? SubmitLook { get; set; }

    public UiButton CloseButton { get; set; } = null!;

    /// <summary>The stars chosen so far (0: none).</summary>
    public int Chosen { get; private set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    public void Ask(Action<int> onDone)
    {
        answered = onDone;
        Choose(0);
        SceneObject.SetActive(true);
    }

    /// <summary>A star's press: that many stars.</summary>
    public void Choose(int stars)
    {
        Chosen = Math.Clamp(stars, 0, Stars.Length);
        for (int i = 0; i < Stars.Length; i++)
        {
            Stars[i].Color = i < Chosen ? StarOn : StarOff;
        }
        if (SubmitButton != null)
        {
            SubmitButton.Interactable = Chosen > 0;
        }
        if (SubmitLook != null)
        {
            SubmitLook.Alpha = Chosen > 0 ? 1f : 0.45f;
        }
    }

    public void Submit()
    {
        if (Chosen > 0)
        {
            Finish(Chosen);
        }
    }

    public void Close() => Finish(0);

    private void Finish(int stars)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        Action<int>? a = answered;
        answered = null;
        a?.Invoke(stars);
    }
}
