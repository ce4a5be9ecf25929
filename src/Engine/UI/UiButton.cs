using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Rendering;

namespace Valtorin.Engine.UI;

/// <summary>
/// A control that runs its <see cref="OnClick"/> actions when tapped: a touch (or left mouse press) that began on it
/// and ends on it, with the button topmost under both points. Clicks are delivered at the frame's per-frame step
/// (by <see cref="UiSystem"/>). It catches touches on its rect even without a graphic.
/// <para>Looks: with <see cref="ButtonTransition.ColorTint"/> the target graphic is multiplied by the state's
/// colour at drawing time (its own <see cref="UiGraphic.Color"/> is left alone); with
/// <see cref="ButtonTransition.SpriteSwap"/> the target image shows the state's sprite. The target defaults to the
/// graphic on the button's own object.</para>
/// </summary>
public sealed class UiButton : Component
{
    private List<Action> onClick = new();
    private UiGraphic? target;

    /// <summary>The click actions, run in list order; an action that throws is logged and the others still run.</summary>
    public List<Action> OnClick => onClick;

    /// <summary>False: touches on the button are caught but do nothing, and it shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: keys and pads skip it (<see cref="UiFocus"/>); touches still reach it.</summary>
    public bool Focusable { get; set; } = true;

    public ButtonTransition Transition { get; set; } = ButtonTransition.ColorTint;

    /// <summary>The graphic that shows the button's state; defaults to the graphic on its own object.</summary>
    public UiGraphic? TargetGraphic
    {
        get => target;
        set
        {
            if (target != null && target.TintSource == this)
            {
                target.TintSource = null;
            }
            target = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    public Color4 NormalColor { get; set; } = Color4.White;

    public Color4 HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Color4 PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color4 DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public Sprite? HighlightedSprite { get; set; }

    public Sprite? PressedSprite { get; set; }

    public Sprite? DisabledSprite { get; set; }

    /// <summary>Interactable itself and under no canvas group that is not. O(depth), no allocation.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!Interactable)
            {
                return false;
            }
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                CanvasGroup? g = t.SceneObject.GetComponent<CanvasGroup>();
                if (g != null && g.Enabled && !g.Interactable)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The state now, from this frame's touches and pointer.</summary>
    public UiButtonState State
    {
        get
        {
            if (!IsInteractableInHierarchy)
            {
                return UiButtonState.Disabled;
            }
            UiInput input = UiSystem.Of(Scene).UiInput;
            if (input.IsPressedOn(this))
            {
                return UiButtonState.Pressed;
            }
            return input.HoveredButton == this ? UiButtonState.Highlighted : UiButtonState.Normal;
        }
    }

    /// <summary>Runs the click actions now, whatever the button's state (as code pressing it for the player does).</summary>
    public void Click()
    {
        // By index: an action may add or remove actions.
        for (int i = 0; i < onClick.Count; i++)
        {
            try
            {
                onClick[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, this, "click action");
            }
        }
    }

    /// <summary>The tint for the current state, white when the transition is not a tint.</summary>
    internal Color4 CurrentTint()
    {
        if (Transition != ButtonTransition.ColorTint || !IsActiveAndEnabled)
        {
            return Color4.White;
        }
        return State switch
        {
            UiButtonState.Disabled => DisabledColor,
            UiButtonState.Pressed => PressedColor,
            UiButtonState.Highlighted => HighlightedColor,
            _ => NormalColor,
        };
    }

    /// <summary>The sprite to show instead of the image's own, or null.</summary>
    internal Sprite? SwappedSprite()
    {
        if (Transition != ButtonTransition.SpriteSwap || !IsActiveAndEnabled)
        {
            return null;
        }
        return State switch
        {
            UiButtonState.Disabled => DisabledSprite,
            UiButtonState.Pressed => PressedSprite,
            UiButtonState.Highlighted => HighlightedSprite,
            _ => null,
        };
    }

    protected internal override void OnCreate()
    {
        if (target == null)
        {
            UiGraphic? own = GetComponent<UiGraphic>();
            if (own != null)
            {
                TargetGraphic = own;
            }
        }
    }

    protected internal override void OnCopied(Component original)
    {
        // The copy gets its own list: actions added to a copied icon button must not reach the template.
        onClick = new List<Action>(((UiButton)original).onClick);
    }
}
