using Valtorin.Engine.Core;

/// <summary>On the popup's opener in the end menu's cross-promotion place: when that place goes (the end menu
/// closes, the promotion is switched off) an open popup closes with it, without preparing a new offer, and its
/// player's decoder stops.</summary>
public sealed class PromoVideoCloser : Component
{
    public StreamVideo? popup;

    protected override void OnDisable()
    {
        if (popup != null && !popup.IsDestroyed && popup.IsOpen)
        {
            popup.HideCrossPromotionVideoPopupUI(true);
        }
    }
}
