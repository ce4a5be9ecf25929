/*
 * Puts the Rate and Feedback buttons on the rating prompt and builds the hidden five-star sheet
 * that the review service can open. AddPromptButtons is the way in: it creates the SendMail
 * component behind both buttons and finishes by calling BuildSheet. Star, submit and close presses
 * go straight to RatingSheet, which keeps the chosen count and answers whoever called its Ask.
 */
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>Builds the rating prompt's controls with <see cref="SendMail"/> behind them, and the review service's
/// rating sheet.</summary>
public static class RatingSceneBuilder
{
    /// <summary>Over the end menu (30) and the rating prompt (35), under the loading overlay (40).</summary>
    public const int SheetOrder = 37;

    public const string PackageName = "com.valtorin.hop";

    /// <summary>Puts Rate and Feedback on the rating prompt's panel; <see cref="SendMail"/> sits on an object of its
    /// own, so the prompt's hiding does not stop the review flow.</summary>
    public static void AddPromptButtons(GameWorld w, UiKit ui, MenuScreens s, SceneObject panel)
    {
        SendMail mail = w.Scene.CreateObject("SendMail").AddComponent<SendMail>();
        mail.PackageName = PackageName;
        // The same service instance that BuildSheet tests below, so a rating asked for through it
        // can reach the sheet.
        mail.reviewService = w.Services.Review;
        s.RateButton = ui.WideButton("BtnRate", panel, "Rate", "Art/UI/icon_star.svg", Centre, new Vector2(-225f, -60f), mail.GiveStar);
        s.FeedbackButton = ui.WideButton("BtnFeedback", panel, "Feedback", "Art/UI/icon_mail.svg", Centre, new Vector2(225f, -60f), mail.EmailUs);
        s.SendMail = mail;
        BuildSheet(w, ui, s);
    }

    private static void BuildSheet(GameWorld w, UiKit ui, MenuScreens s)
    {
        SceneObject canvas = ui.Canvas("RatingSheet", SheetOrder, blocksBelow: true);
        RatingSheet sheet = canvas.AddComponent<RatingSheet>();
        ui.DimLayer(canvas);
        SceneObject panel = ui.Panel("Panel", canvas, new Vector2(1100f, 640f));
        ui.Label("Title", panel, "Rate " + MenuSceneBuilder.GameTitle, 60f, Top, new Vector2(0f, -85f), new Vector2(900f, 90f));
        ui.Label("Body", panel, "How many stars would you give it?", 40f, Top, new Vector2(0f, -170f), new Vector2(900f, 60f), bold: false);
        var stars = new UiImage[5];
        var buttons = new UiButton[5];
        for (int i = 0; i < 5; i++)
        {
            // A copy for each pass: the lambda captures the variable, and with the loop's own i
            // every star would see its final value, 5.
            int count = i + 1;
            // Centres fall at -300, -150, 0, 150 and 300, which leaves 20 between stars 130 wide.
            SceneObject node = ui.Node("Star" + count, panel, Centre, new Vector2((i - 2) * 150f, 10f), new Vector2(130f, 130f));
            UiImage img = node.AddComponent<UiImage>();
            img.Sprite = w.Sprite("Art/UI/icon_star.svg");
            img.PreserveAspect = true;
            UiButton b = node.AddComponent<UiButton>();
            b.TargetGraphic = img;
            b.OnClick.Add(() => sheet.Choose(count));
            stars[i] = img;
            buttons[i] = b;
        }
        sheet.Stars = stars;
        sheet.StarButtons = buttons;
        sheet.SubmitButton = ui.WideButton("BtnSubmit", panel, "Submit", "Art/UI/icon_star.svg", Bottom, new Vector2(0f, 110f), sheet.Submit);
        sheet.SubmitLook = sheet.SubmitButton.SceneObject.AddComponent<CanvasGroup>();
        sheet.CloseButton = ui.RoundButton("BtnClose", panel, "Art/UI/icon_close.svg", new Vector2(1f, 1f), new Vector2(-30f, -30f), sheet.Close);
        // Must follow the assignments above, because Choose clamps to Stars.Length and skips a
        // missing submit button or group. It greys all five stars and turns submit off.
        sheet.Choose(0);
        canvas.SetActive(false);
        s.RatingSheet = sheet;
        // Only the desktop service is handed the sheet; with another one it is still built and
        // kept in the screens.
        if (w.Services.Review is DesktopReviewService desktop)
        {
            desktop.Sheet = sheet;
        }
    }
}
