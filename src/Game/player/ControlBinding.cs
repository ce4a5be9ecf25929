using Valtorin.Engine.Input;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>One row of the control table: a key or a pad button (the other None) and what it does; for the
/// interface's rows, the focus command it is bound to.</summary>
public readonly record struct ControlBinding(ControlAction Action, Key Key, PadButton Pad, UiCommand Command = UiCommand.None);
