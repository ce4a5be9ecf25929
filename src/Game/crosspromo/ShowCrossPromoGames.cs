using System.Collections;
using Valtorin.Engine.Core;
using Valtorin.Engine.Sequences;

/// <summary>A promotion panel: every time it becomes visible it has the promotion service rebuild its icon grid,
/// after destroying the buttons of earlier showings. Without the service it shows what it held.</summary>
public sealed class ShowCrossPromoGames : Component
{
    /// <summary>The icon-button template: a button whose first child holds a raw image and second a label.</summary>
    public SceneObject? PrototypeButton;

    /// <summary>The grid container that receives the buttons.</summary>
    public SceneObject? PrototypeContent;

    /// <summary>The loading indicator, hidden once the first button exists.</summary>
    public SceneObject? PrototypeLoading;

    protected override void OnEnable() => StartSequence(Refresh());

    private IEnumerator Refresh()
    {
        yield return Wait.EndOfFrame;
        CrossPromotionAds? service = CrossPromotionAds.instance;
        if (service != null && !service.IsDestroyed)
        {
            service.DestroyAll();
            service.Show(SceneObject, PrototypeButton, PrototypeContent, PrototypeLoading);
        }
    }

    /// <summary>Quits the app when the promotion service exists.</summary>
    public void QuitApplication()
    {
        if (CrossPromotionAds.instance != null)
        {
            CrossPromotionAds.instance.QuitApplication();
        }
    }
}
