using Valtorin.Engine.Core;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.UI;

namespace Valtorin.Platform;

/// <summary>
/// The house-ad card in the window: a full-screen canvas with the promoted game's title and picture, a store
/// button and a close button that appears after <see cref="closeDelaySeconds"/> of real time. It sits on the card
/// canvas itself, so hiding the card stops its wait. Built hidden at scene build, one picture per built-in card,
/// so every picture is rasterised ahead.
/// </summary>
public sealed class HouseAdScreen : Component, IAdSurface
{
    public float closeDelaySeconds = 3f;
    public UiLabel? title;
    public SceneObject? closeButton;
    /// <summary>Shown for a card whose picture is not among <see cref="pictures"/>.</summary>
    public SceneObject? fallbackPicture;
    public readonly List<SceneObject> pictures = new();

    private readonly List<HouseAdCard> cards = new();
    private HouseAd? showing;
    private WaitThen? revealClose;

    public IReadOnlyList<HouseAdCard> Cards => cards;

    /// <summary>The ad on screen, or null.</summary>
    public HouseAd? Showing => showing;

    /// <summary>Adds a built-in card with its picture object (scene build only).</summary>
    public void AddCard(HouseAdCard card, SceneObject picture)
    {
        cards.Add(card);
        pictures.Add(picture);
    }

    public string? Present(HouseAd ad)
    {
        if (showing != null)
        {
            return "Another ad is on screen.";
        }
        if (SceneObject.Scene.IsClosed || SceneObject.IsDestroyed)
        {
            return "There is no screen to show the ad on.";
        }
        showing = ad;
        title?.SetText(ad.Card.Title);
        bool found = false;
        for (int i = 0; i < pictures.Count; i++)
        {
            bool match = cards[i].Art == ad.Card.Art && !found;
            found |= match;
            pictures[i].SetActive(match);
        }
        fallbackPicture?.SetActive(!found);
        closeButton?.SetActive(false);
        SceneObject.SetActive(true);
        // One routine serves every card shown: a show makes no garbage.
        revealClose ??= new WaitThen(Wait.RealSeconds(closeDelaySeconds), () => closeButton?.SetActive(true));
        StopSequence("RevealClose");
        revealClose.Reset();
        StartSequence(revealClose, "RevealClose");
        return null;
    }

    public void Dismiss(HouseAd ad)
    {
        if (showing == ad)
        {
            showing = null;
            SceneObject.SetActive(false);
        }
    }

    /// <summary>The close button: the card goes, then the ad reports closed.</summary>
    public void BtnClose()
    {
        HouseAd? ad = showing;
        if (ad == null)
        {
            return;
        }
        showing = null;
        SceneObject.SetActive(false);
        ad.ReportClosed();
    }

    /// <summary>The store button: the ad reports the click and the promoted game's store page opens.</summary>
    public void BtnStore()
    {
        HouseAd? ad = showing;
        if (ad == null)
        {
            return;
        }
        ad.ReportClicked();
        Scene.App.OpenUrl(ad.Card.StoreUrl);
    }
}
