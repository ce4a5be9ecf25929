using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Settings;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>
/// Which keys and pad buttons do what. Jump: the jump keys (A, D, Left, Right, as always, and Space, W, Up; the
/// player may change them, stored under <see cref="JUMP_KEYS_PREFS"/>) and the pad's A (Cross). The interface:
/// Up and Down, Tab (Shift+Tab back), the d-pad, the stick and the shoulder buttons move the focus (Left and Right are jump keys, which
/// jump on every screen, so the interface leaves them alone); Enter, Space, the pad's A and Start press the
/// focused button, and during play, when no menu holds the focus, Enter and Start press pause. Back is Escape and the
/// pad's B (Circle), which the engine delivers as Escape. F11 and Alt+Enter switch fullscreen (the window's own).
/// <para>While a menu holds the focus the keys the interface uses work the menu only and do not jump, except the
/// four jump keys the game always had (A, D, Left, Right), which jump on every screen as before; the pad's A then
/// presses and does not jump.</para>
/// </summary>
public sealed class ControlBindings
{
    /// <summary>The jump keys as a comma-separated list of key names (our own settings key).</summary>
    public const string JUMP_KEYS_PREFS = "JumpKeys";

    /// <summary>At most this many jump keys.</summary>
    public const int MaxJumpKeys = 8;

    public const PadButton JumpPadButton = PadButton.A;

    public static readonly Key[] DefaultJumpKeys = { Key.A, Key.D, Key.Left, Key.Right, Key.Space, Key.W, Key.Up };

    /// <summary>The keys that jumped before the interface had keys: they keep jumping on every screen.</summary>
    public static readonly Key[] AlwaysJumpKeys = { Key.A, Key.D, Key.Left, Key.Right };

    /// <summary>Keys that may not jump, since they mean something else everywhere: Back, press and pause, next
    /// button, and the window's fullscreen switch.</summary>
    public static readonly Key[] ReservedKeys = { Key.Escape, Key.Enter, Key.Tab, Key.F11, Key.LeftAlt, Key.RightAlt };

    /// <summary>The interface's rows, bound to the focus by <see cref="ApplyTo"/>.</summary>
    public static readonly ControlBinding[] InterfaceTable =
    {
        new(ControlAction.MoveUp, Key.Up, PadButton.None, UiCommand.Up),
        new(ControlAction.MoveUp, Key.None, PadButton.DPadUp, UiCommand.Up),
        new(ControlAction.MoveUp, Key.None, PadButton.StickUp, UiCommand.Up),
        new(ControlAction.MoveDown, Key.Down, PadButton.None, UiCommand.Down),
        new(ControlAction.MoveDown, Key.None, PadButton.DPadDown, UiCommand.Down),
        new(ControlAction.MoveDown, Key.None, PadButton.StickDown, UiCommand.Down),
        new(ControlAction.MoveLeft, Key.None, PadButton.DPadLeft, UiCommand.Left),
        new(ControlAction.MoveLeft, Key.None, PadButton.StickLeft, UiCommand.Left),
        new(ControlAction.MoveRight, Key.None, PadButton.DPadRight, UiCommand.Right),
        new(ControlAction.MoveRight, Key.None, PadButton.StickRight, UiCommand.Right),
        new(ControlAction.NextButton, Key.Tab, PadButton.None, UiCommand.Next),
        new(ControlAction.NextButton, Key.None, PadButton.RightShoulder, UiCommand.Next),
        new(ControlAction.NextButton, Key.None, PadButton.LeftShoulder, UiCommand.Previous),
        new(ControlAction.Press, Key.Enter, PadButton.None, UiCommand.PressDefault),
        new(ControlAction.Press, Key.Space, PadButton.None, UiCommand.Press),
        new(ControlAction.Press, Key.None, PadButton.A, UiCommand.Press),
        new(ControlAction.Press, Key.None, PadButton.Start, UiCommand.PressDefault),
    };

    /// <summary>The rows that are neither jumps nor the interface's: pause (through the HUD's default button, the
    /// interface's PressDefault), Back, fullscreen.</summary>
    public static readonly ControlBinding[] OtherTable =
    {
        new(ControlAction.Pause, Key.Enter, PadButton.None, UiCommand.PressDefault),
        new(ControlAction.Pause, Key.None, PadButton.Start, UiCommand.PressDefault),
        new(ControlAction.Back, Key.Escape, PadButton.None),
        new(ControlAction.Back, Key.None, PadButton.B),
        new(ControlAction.Fullscreen, Key.F11, PadButton.None),
        new(ControlAction.Fullscreen, Key.Enter, PadButton.None),
    };

    private readonly SettingsStore? settings;
    private readonly List<Key> jumpKeys = new(MaxJumpKeys);
    private readonly bool[] isJumpKey = new bool[(int)Key.Count];
    private readonly bool[] always = new bool[(int)Key.Count];

    /// <summary>Reads the jump keys from <paramref name="store"/> (none: the defaults, and nothing is stored).</summary>
    public ControlBindings(SettingsStore? store)
    {
        settings = store;
        foreach (Key k in AlwaysJumpKeys)
        {
            always[(int)k] = true;
        }
        Load();
    }

    /// <summary>Raised after the jump keys changed (the settings panel rewrites its list).</summary>
    public event Action? Changed;

    public IReadOnlyList<Key> JumpKeys => jumpKeys;

    public bool IsJumpKey(Key key) => isJumpKey[(int)key];

    /// <summary>Every row: the jump keys as they are now, the pad's jump, the interface's rows and the others.
    /// Allocates (listing and tests only).</summary>
    public List<ControlBinding> Table()
    {
        var rows = new List<ControlBinding>();
        foreach (Key k in jumpKeys)
        {
            rows.Add(new ControlBinding(ControlAction.Jump, k, PadButton.None));
        }
        rows.Add(new ControlBinding(ControlAction.Jump, Key.None, JumpPadButton));
        rows.AddRange(OtherTable);
        rows.AddRange(InterfaceTable);
        return rows;
    }

    /// <summary>Binds the interface's rows to the focus.</summary>
    public static void ApplyTo(UiFocus focus)
    {
        foreach (ControlBinding b in InterfaceTable)
        {
            if (b.Key != Key.None)
            {
                focus.Bind(b.Command, b.Key);
            }
            else
            {
                focus.Bind(b.Command, b.Pad);
            }
        }
    }

    /// <summary>Whether the key, gone down this frame, jumps (see the class summary). No allocation.</summary>
    public bool Jumps(Key key, UiFocus focus)
    {
        if (!isJumpKey[(int)key])
        {
            return false;
        }
        if (!focus.TakesKeys || always[(int)key])
        {
            return true;
        }
        return !focus.IsCapturing && focus.CommandOf(key) == UiCommand.None;
    }

    /// <summary>Whether the pad button, gone down this frame, jumps: only while no menu holds the focus.</summary>
    public static bool Jumps(PadButton button, UiFocus focus) => button == JumpPadButton && !focus.TakesKeys;

    /// <summary>Adds the key to the jump keys, or removes it when it is one. Null when done, else why it was refused:
    /// a reserved key, the last jump key, or too many.</summary>
    public string? Toggle(Key key)
    {
        if (key == Key.None || key >= Key.Count)
        {
            return "That key cannot jump";
        }
        if (isJumpKey[(int)key])
        {
            if (jumpKeys.Count == 1)
            {
                return "At least one key must jump";
            }
            jumpKeys.Remove(key);
        }
        else
        {
            if (Array.IndexOf(ReservedKeys, key) >= 0)
            {
                return KeyName(key) + " is taken: it cannot jump";
            }
            if (jumpKeys.Count == MaxJumpKeys)
            {
                return "At most " + MaxJumpKeys + " jump keys";
            }
            jumpKeys.Add(key);
        }
        Save();
        return null;
    }

    /// <summary>Back to the default jump keys.</summary>
    public void Reset()
    {
        Set(DefaultJumpKeys);
        Save();
    }

    public static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Left => "\u2190",
        Key.Up => "\u2191",
        Key.Right => "\u2192",
        Key.Down => "\u2193",
        Key.Backspace => "Backspace",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.D0 and <= Key.D9 => ((int)(key - Key.D0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public static string PadName(PadButton button) => button switch
    {
        PadButton.A => "A / Cross",
        PadButton.B => "B / Circle",
        PadButton.X => "X / Square",
        PadButton.Y => "Y / Triangle",
        PadButton.DPadUp or PadButton.DPadDown or PadButton.DPadLeft or PadButton.DPadRight => "D-pad",
        PadButton.StickUp or PadButton.StickDown or PadButton.StickLeft or PadButton.StickRight => "Stick",
        PadButton.LeftShoulder or PadButton.RightShoulder => "LB/RB",
        _ => button.ToString(),
    };

    private void Load()
    {
        string stored = settings?.GetString(JUMP_KEYS_PREFS) ?? "";
        if (stored.Length == 0)
        {
            Set(DefaultJumpKeys);
            return;
        }
        var keys = new List<Key>();
        foreach (string part in stored.Split(','))
        {
            string name = part.Trim();
            // By name only: Enum.TryParse also takes numbers ("12" would be L).
            if (!Enum.TryParse(name, ignoreCase: false, out Key k) || k.ToString() != name || k is Key.None or Key.Count
                || Array.IndexOf(ReservedKeys, k) >= 0 || keys.Contains(k) || keys.Count == MaxJumpKeys)
            {
                Log.Error($"settings: \"{JUMP_KEYS_PREFS}\" holds \"{stored}\", which is not a list of jump keys; the default keys jump");
                Set(DefaultJumpKeys);
                return;
            }
            keys.Add(k);
        }
        Set(keys);
    }

    private void Set(IEnumerable<Key> keys)
    {
        jumpKeys.Clear();
        Array.Clear(isJumpKey);
        foreach (Key k in keys)
        {
            jumpKeys.Add(k);
            isJumpKey[(int)k] = true;
        }
    }

    private void Save()
    {
        Array.Clear(isJumpKey);
        foreach (Key k in jumpKeys)
        {
            isJumpKey[(int)k] = true;
        }
        if (settings != null)
        {
            settings.SetString(JUMP_KEYS_PREFS, string.Join(",", jumpKeys));
            // A rebinding is rare and the player expects it kept, even if the game is killed.
            settings.Flush();
        }
        Changed?.Invoke();
    }
}
