using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.UI;
using Valtorin.Platform;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>
/// A question over everything: a full-screen canvas at its own order that takes every touch, a dim layer, a panel
/// with a title, a body and one to three answers, and optionally a close button that appears after
/// <see cref="CloseAfterSeconds"/> of real time. An answer hides the dialog and then hands its index (or
/// <see cref="Closed"/>) to whoever asked. Built at scene build, hidden, so the interface survey rasterises it
/// ahead; its buttons are in <see cref="Buttons"/> for the bot and the Back key, and the dialog in
/// <see cref="MenuScreens.Dialogs"/>.
/// </summary>
public sealed class ModalDialog : Component, IChoicePrompt
{
    /// <summary>The answer of the close button.</summary>
    public const int Closed = -1;

    private Action<int>? answered;
    private float shownFor;

    public int Order { get; private set; }

    public UiLabel Title { get; private set; } = null!;

    /// <summary>The body, a label a line, so each line is centred.</summary>
    public UiLabel[] Body { get; private set; } = Array.Empty<UiLabel>();

    public UiButton[] Buttons { get; private set; } = Array.Empty<UiButton>();

    public UiButton? CloseButton { get; private set; }

    /// <summary>Real seconds before the close button appears; below 0 there is none.</summary>
    public float CloseAfterSeconds { get; private set; } = -1f;

    /// <summary>The answer the bot gives, as a player who wants to get on would.</summary>
    public UiButton BotAnswer { get; set; } = null!;

    /// <summary>The answer the Back key gives (its "no"); without one, the close button.</summary>
    public UiButton? BackAnswer { get; set; }

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The open dialog of <paramref name="dialogs"/> drawn on top, <paramref name="except"/> aside, or null.
    /// No allocation.</summary>
    public static ModalDialog? Topmost(List<ModalDialog> dialogs, ModalDialog? except = null)
    {
        ModalDialog? top = null;
        for (int i = 0; i < dialogs.Count; i++)
        {
            ModalDialog d = dialogs[i];
            if (d != except && d.SceneObject.ActiveInHierarchy && (top == null || d.Order > top.Order))
            {
                top = d;
            }
        }
        return top;
    }

    public void Ask(Action<int> onAnswer)
    {
        answered = onAnswer;
        SceneObject.SetActive(true);
    }

    /// <summary>Hides the dialog, then hands <paramref name="index"/> to the asker (who may ask again). A second press
    /// of a dialog already down does nothing.</summary>
    public void Answer(int index)
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }
        SceneObject.SetActive(false);
        Action<int>? a = answered;
        answered = null;
        a?.Invoke(index);
    }

    protected override void OnEnable()
    {
        shownFor = 0f;
        CloseButton?.SceneObject.SetActive(CloseAfterSeconds == 0f);
    }

    protected override void OnUpdate()
    {
        if (CloseButton == null || CloseAfterSeconds <= 0f || CloseButton.SceneObject.ActiveSelf)
        {
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        if (shownFor >= CloseAfterSeconds)
        {
            CloseButton.SceneObject.SetActive(true);
        }
    }

    /// <summary>Builds a hidden dialog and lists it in the scene's screens. The body may hold line breaks; the panel
    /// is sized for the body and fits the smallest supported window (4:3) in reference pixels.</summary>
    public static ModalDialog Build(GameWorld w, UiKit ui, string name, int order, string title, string body, string[] answers,
        Vector2 panelSize, float closeAfterSeconds = -1f, float bodySize = 38f)
    {
        if (answers.Length is < 1 or > 3)
        {
            throw new ArgumentException("a dialog has one to three answers", nameof(answers));
        }
        SceneObject canvas = ui.Canvas(name, order, blocksBelow: true);
        ModalDialog d = canvas.AddComponent<ModalDialog>();
        d.Order = order;
        d.CloseAfterSeconds = closeAfterSeconds;
        ui.DimLayer(canvas);
        SceneObject panel = ui.Panel("Panel", canvas, panelSize);
        d.Title = ui.Label("Title", panel, title, 60f, Top, new Vector2(0f, -85f), new Vector2(panelSize.X - 200f, 90f));
        // The lines sit centred between the title (its foot 130 below the top) and the buttons (their top 165 above the foot).
        d.Body = ui.CentredLines("Body", panel, body, bodySize, Centre, new Vector2(0f, (165f - 130f) / 2f), panelSize.X - 120f);
        const float gap = 30f;
        float width = MathF.Min(420f, (panelSize.X - 100f - gap * (answers.Length - 1)) / answers.Length);
        float left = -(width * answers.Length + gap * (answers.Length - 1)) / 2f + width / 2f;
        d.Buttons = new UiButton[answers.Length];
        for (int i = 0; i < answers.Length; i++)
        {
            int index = i;
            d.Buttons[i] = ui.TextButton("Btn" + i, panel, answers[i], 40f, Bottom, new Vector2(left + i * (width + gap), 105f),
                new Vector2(width, 120f), () => d.Answer(index));
        }
        d.BotAnswer = d.Buttons[0];
        if (closeAfterSeconds >= 0f)
        {
            d.CloseButton = ui.RoundButton("BtnClose", panel, "Art/UI/icon_close.svg", new Vector2(1f, 1f), new Vector2(-30f, -30f),
                () => d.Answer(Closed));
        }
        canvas.SetActive(false);
        w.Screens.Dialogs.Add(d);
        return d;
    }
}
