using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>Before the first frame, binds the interface's keys and pad buttons (<see cref="ControlBindings"/>) to the
/// focus and gives the focus ring the game's look: a gold band in the plum outline of every button.</summary>
public sealed class MenuFocus : Component
{
    public static readonly Color4 RingGold = Color4.FromBytes(0xff, 0xc9, 0x3c);
    public static readonly Color4 RingOutline = Color4.FromBytes(0x2a, 0x22, 0x38);

    protected override void OnStart()
    {
        UiFocus focus = UiSystem.Of(Scene).Focus;
        ControlBindings.ApplyTo(focus);
        focus.RingColor = RingGold;
        focus.RingEdgeColor = RingOutline;
        focus.RingWidth = 8f;
        focus.RingEdgeWidth = 4f;
        focus.RingGap = 10f;
    }
}
