using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using Valtorin.Engine.Video;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>
/// Builds the promotion video popup and its opener in the end menu's cross-promotion place. The popup is a canvas
/// of its own over the end menu, built shown so that its controller starts with the scene and the raster survey
/// covers its art; it is closed (images off, controls hidden) until the opener is pressed.
/// </summary>
public static class PromoVideoSceneBuilder
{
    /// <summary>Frames a second of the built-in clip.</summary>
    public const float ClipFrameRate = 15f;

    public const string ClipFolder = "Videos/DefaultOffer";

    /// <summary>The video area in reference pixels; the decoded picture has the same aspect.</summary>
    public static readonly Vector2 VideoSize = new(800f, 450f);

    public static StreamVideo Build(GameWorld w, UiKit ui, MenuScreens s)
    {
        SceneObject root = ui.Canvas("CrossPromotionVideo", 32);
        VideoPlayer player = root.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Width = 768;
        player.Height = 432;
        StreamVideo popup = root.AddComponent<StreamVideo>();
        popup.videoPlayer = player;
        popup.reachability = w.Services.Reachability;
        var frames = w.Scene.Assets.LoadAll<Sprite>(ClipFolder);
        popup.DefaultVideoToPlay = new VideoClip("DefaultOffer", frames, ClipFrameRate);

        SceneObject dim = ui.DimLayer(root);
        dim.Name = "WatchVideoPanel";
        popup.WatchVideoPanelImage = dim.GetComponent<UiImage>()!;
        SceneObject frame = ui.Panel("WatchVideoPopup", root, new Vector2(1000f, 840f));
        popup.WatchVideoPopupImage = frame.GetComponent<UiImage>()!;

        popup.GameTitle = ui.Label("GameTitle", frame, popup.DefaultTitle, 64f, Top, new Vector2(0f, -78f), new Vector2(900f, 90f));

        // The video area: the raw picture is the button (its one click action is the offer's store page).
        SceneObject video = ui.Node("VideoPromoButton", frame, Centre, new Vector2(0f, 20f), VideoSize);
        UiRawImage raw = video.AddComponent<UiRawImage>();
        raw.Color = new Color4(1f, 1f, 1f, 0f);
        UiButton videoButton = video.AddComponent<UiButton>();
        videoButton.TargetGraphic = raw;
        popup.rawImage = raw;
        popup.VideoPromoButton = videoButton;
        popup.MaskImage = ui.Image("Mask", frame, "Art/UI/video_frame.svg", Centre, new Vector2(0f, 20f), VideoSize);
        popup.MaskImage.PreserveAspect = false;

        UiImage loading = ui.Image("LoadingIndicator", frame, "Art/UI/spinner.svg", Centre, new Vector2(0f, 20f), new Vector2(150f, 150f));
        loading.Color = new Color4(1f, 1f, 1f, 0f);
        LoadingCircle circle = loading.SceneObject.AddComponent<LoadingCircle>();
        circle.Enabled = false;
        popup.LoadingIndicatorImage = loading;

        popup.WatchNow = ui.WideButton("WatchNow", frame, "Get it", "Art/UI/icon_play.svg", Bottom, new Vector2(230f, 95f),
            () => popup.VideoPromoButton.Click());
        popup.NoThanks = ui.WideButton("NoThanks", frame, "No thanks", "Art/UI/icon_close.svg", Bottom, new Vector2(0f, 95f),
            () => popup.HideCrossPromotionVideoPopupUI(true));
        // With "Get it" beside it, "No thanks" moves from the middle to the left.
        Cross cross = popup.NoThanks.SceneObject.AddComponent<Cross>();
        cross.cro = popup.NoThanks.SceneObject.GetComponent<RectTransform>();
        cross.cros1 = popup.WatchNow.SceneObject;
        cross.x1 = -230f;
        cross.y1 = 0f;

        // Low at the bottom edge, so that on the shortest canvas (21:9) it leaves the end menu's buttons free.
        SceneObject toast = ui.Node("Toast", root, Bottom, new Vector2(0f, 44f), new Vector2(720f, 80f));
        toast.AddComponent<UiImage>().Sprite = w.Sprite("Art/UI/hud_pill.svg");
        ui.Label("Text", toast, "", 34f, Centre, new Vector2(0f, 3f), new Vector2(680f, 70f), UiKit.TextLight);
        toast.SetActive(false);
        popup.iOSToastMsg = toast;

        // Closed at the start: what the close step does, done by hand (the controller has not started yet).
        popup.WatchVideoPanelImage.Enabled = false;
        popup.WatchVideoPopupImage.Enabled = false;
        foreach (SceneObject o in new[] { popup.MaskImage.SceneObject, video, popup.GameTitle.SceneObject, popup.NoThanks.SceneObject, popup.WatchNow.SceneObject })
        {
            o.SetActive(false);
        }

        // The opener in the cross-promotion place; leaving the end menu closes the popup without a new offer.
        // Just under the place's panel (its grid fills the panel), a little smaller so it stays as narrow.
        UiButton opener = ui.WideButton("BtnPromoVideo", s.CrossPromo, "Watch", "Art/UI/icon_play.svg", Bottom, new Vector2(0f, -70f),
            popup.PlayCrossPromotionVideo);
        opener.SceneObject.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        opener.SceneObject.AddComponent<PromoVideoCloser>().popup = popup;
        s.PromoVideo = popup;
        s.PromoVideoButton = opener;
        return popup;
    }
}
