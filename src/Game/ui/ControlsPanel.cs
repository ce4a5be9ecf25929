using System.Text;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>
/// The settings panel's controls: the table of keys and pad buttons (<see cref="ControlBindings"/>), the jump keys'
/// change (the next key pressed is added, or removed when it already jumps; a refusal is shown) and reset, and the
/// fullscreen switch.
/// </summary>
public sealed class ControlsPanel : Component
{
    public const string GoFullscreen = "Fullscreen";
    public const string LeaveFullscreen = "Windowed";
    public const string AskForKey = "Press a key to add or remove it";

    /// <summary>The rows the panel lists, top to bottom.</summary>
    public static readonly ControlAction[] Rows =
    {
        ControlAction.Jump, ControlAction.Pause, ControlAction.Back, ControlAction.MoveUp, ControlAction.Press, ControlAction.Fullscreen,
    };

    // Characters of the keys column that fit at the table's size.
    private const int LongKeyList = 17;

    public ControlBindings? bindings;
    public UiLabel[] keyLabels = Array.Empty<UiLabel>();
    public UiLabel? statusLabel;
    public UiLabel? fullscreenLabel;

    private Action<Key>? onKey;
    private bool shownFullscreen;

    /// <summary>The name of a listed row ("Move" stands for the four directions and Tab).</summary>
    public static string RowName(ControlAction action) => action switch
    {
        ControlAction.MoveUp => "Move",
        _ => action.ToString(),
    };

    /// <summary>The keys of a listed row, from the table, as the panel shows them.</summary>
    public static string KeysText(ControlAction action, ControlBindings bindings)
    {
        var text = new StringBuilder();
        var seen = new HashSet<string>();
        foreach (ControlBinding b in bindings.Table())
        {
            if (b.Key == Key.None || !InRow(b.Action, action))
            {
                continue;
            }
            string name = b.Action == ControlAction.Fullscreen && b.Key == Key.Enter ? "Alt+Enter" : ControlBindings.KeyName(b.Key);
            Append(text, seen, name, " ");
        }
        return text.ToString();
    }

    /// <summary>The pad buttons of a listed row, from the table ("—" for none).</summary>
    public static string PadText(ControlAction action)
    {
        var text = new StringBuilder();
        var seen = new HashSet<string>();
        foreach (ControlBinding b in new ControlBindings(null).Table())
        {
            if (b.Pad != PadButton.None && InRow(b.Action, action))
            {
                Append(text, seen, ControlBindings.PadName(b.Pad), ", ");
            }
        }
        return text.Length == 0 ? "\u2014" : text.ToString();
    }

    /// <summary>Asks for the next key: it is added to the jump keys, or removed when it is one.</summary>
    public void BtnChangeJumpKeys()
    {
        SetStatus(AskForKey);
        UiSystem.Of(Scene).Focus.BeginKeyCapture(onKey ??= OnKey);
    }

    public void BtnResetKeys()
    {
        bindings?.Reset();
        SetStatus("Jump keys reset");
    }

    /// <summary>Switches between the window and fullscreen (the window host takes it before the next frame).</summary>
    public void BtnFullscreen() => Scene.App.ToggleFullscreen();

    /// <summary>Writes the keys column (at build, and when the jump keys change).</summary>
    public void ShowKeys()
    {
        if (bindings == null)
        {
            return;
        }
        for (int i = 0; i < Rows.Length && i < keyLabels.Length; i++)
        {
            string text = KeysText(Rows[i], bindings);
            keyLabels[i].Text = text;
            // Up to eight jump keys share the column: a long list is written smaller rather than into the pad column.
            keyLabels[i].FontSize = text.Length > LongKeyList ? 24f * LongKeyList / text.Length : 24f;
        }
    }

    protected override void OnCreate()
    {
        if (bindings != null)
        {
            bindings.Changed += ShowKeys;
        }
    }

    protected override void OnDestroy()
    {
        if (bindings != null)
        {
            bindings.Changed -= ShowKeys;
        }
    }

    protected override void OnEnable()
    {
        SetStatus("");
        ShowFullscreen();
    }

    protected override void OnUpdate() => ShowFullscreen();

    private void ShowFullscreen()
    {
        bool now = Scene.App.IsFullscreen;
        if (fullscreenLabel != null && (now != shownFullscreen || fullscreenLabel.Text.Length == 0))
        {
            shownFullscreen = now;
            fullscreenLabel.Text = now ? LeaveFullscreen : GoFullscreen;
        }
    }

    private void OnKey(Key key)
    {
        if (bindings == null)
        {
            return;
        }
        if (key == Key.None)
        {
            SetStatus("");
            return;
        }
        bool was = bindings.IsJumpKey(key);
        string? refused = bindings.Toggle(key);
        SetStatus(refused ?? ControlBindings.KeyName(key) + (was ? " no longer jumps" : " jumps now"));
    }

    private void SetStatus(string text)
    {
        if (statusLabel != null)
        {
            statusLabel.Text = text;
        }
    }

    private static bool InRow(ControlAction binding, ControlAction row) =>
        binding == row || (row == ControlAction.MoveUp && binding is ControlAction.MoveDown or ControlAction.MoveLeft or ControlAction.MoveRight or ControlAction.NextButton);

    private static void Append(StringBuilder text, HashSet<string> seen, string name, string separator)
    {
        if (!seen.Add(name))
        {
            return;
        }
        if (text.Length > 0)
        {
            text.Append(separator);
        }
        text.Append(name);
    }
}
