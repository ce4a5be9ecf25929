using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Scenes;

/// <summary>The cross-promotion: the promotion service's object, and the end menu's panel with its grid of game
/// icons (a template button, the grid container sized by <see cref="UIFlexibleGridController"/>, a spinner).</summary>
public static class CrossPromoSceneBuilder
{
    /// <summary>The grid container: two rows of cells 160 × 187 (its height halved, then the cell rule).</summary>
    public static readonly Vector2 ContentSize = new(340f, 400f);

    /// <summary>The promotion service on its own object: a second copy removes its whole object.</summary>
    public static CrossPromotionAds BuildService(GameWorld w)
    {
        CrossPromotionAds promo = w.Scene.CreateObject("CrossPromotionAds").AddComponent<CrossPromotionAds>();
        promo.client = w.Services.Promotion;
        promo.reachability = w.Services.Reachability;
        return promo;
    }

    /// <summary>The end menu's cross-promotion panel, hidden; the end menu shows it by the remote flag.</summary>
    public static SceneObject BuildPanel(UiKit ui, SceneObject end)
    {
        GameWorld w = ui.World;
        // At the right edge, clear of the end menu's own panel from 4:3 to 21:9.
        SceneObject promo = ui.Panel("CrossPromotion", end, new Vector2(360f, 560f), art: "Art/UI/panel_dark.svg");
        RectTransform rect = promo.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(1f, 0.5f), new Vector2(-205f, 0f), new Vector2(370f, 560f));
        promo.Tag = "gameover";
        ui.Label("Heading", promo, "More games", 44f, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(330f, 70f), UiKit.TextLight);

        SceneObject content = ui.Node("Content", promo, new Vector2(0.5f, 1f), new Vector2(0f, -110f - ContentSize.Y / 2f), ContentSize);
        GridLayout grid = content.AddComponent<GridLayout>();
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = Engine.Rendering.TextAlign.Top;
        UIFlexibleGridController sizing = content.AddComponent<UIFlexibleGridController>();
        sizing.rt = content.GetComponent<RectTransform>();
        sizing.glg = grid;

        UiImage spinner = ui.Image("Loading", promo, "Art/UI/spinner.svg", new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(110f, 110f));
        spinner.SceneObject.AddComponent<LoadingSpinner>();

        ShowCrossPromoGames panel = promo.AddComponent<ShowCrossPromoGames>();
        panel.PrototypeButton = BuildButtonTemplate(ui, w, promo);
        panel.PrototypeContent = content;
        panel.PrototypeLoading = spinner.SceneObject;
        promo.SetActive(false);
        return promo;
    }

    /// <summary>The icon button the service copies: a card with the icon (a raw image) first and the title second.
    /// Hidden, so it is never part of the scene's play.</summary>
    private static SceneObject BuildButtonTemplate(UiKit ui, GameWorld w, SceneObject parent)
    {
        SceneObject b = ui.Node("PromoButton", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 187f));
        UiImage face = b.AddComponent<UiImage>();
        face.Sprite = w.Sprite("Art/UI/panel.svg");
        UiButton button = b.AddComponent<UiButton>();
        button.TargetGraphic = face;
        button.Transition = ButtonTransition.ColorTint;
        ButtonSound click = b.AddComponent<ButtonSound>();
        click.sound = w.Clip("Sounds/click.wav");
        click.playOnStart = false;

        SceneObject icon = ui.Node("Icon", b, new Vector2(0.5f, 1f), new Vector2(0f, -68f), new Vector2(116f, 116f));
        UiRawImage picture = icon.AddComponent<UiRawImage>();
        picture.RaycastTarget = false;
        picture.Color = Engine.Rendering.Color4.White.WithAlpha(0f);
        ui.Label("Title", b, "", 22f, new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(150f, 44f));
        b.SetActive(false);
        return b;
    }
}
