using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;

namespace Valtorin.Engine.UI;

/// <summary>
/// Routes this frame's touches to the interface, once per frame, the first time anything asks (at the latest at
/// <see cref="UiSystem"/>'s per-frame step, where clicks are delivered). A touch goes to the topmost element that
/// catches touches under it, across all canvases: higher sort order first, then later siblings (drawn on top)
/// before earlier ones, children before their parent. Positions are screen pixels from the bottom-left, y up, as
/// in <see cref="InputState"/>. Nothing here allocates.
/// <para>Keys (Escape, Back) are not routed: the game handles them.</para>
/// </summary>
public sealed class UiInput
{
    private const int MaxPresses = InputState.MaxTouches;

    private readonly UiSystem system;
    private readonly int[] pressIds = new int[MaxPresses];
    private readonly UiButton?[] pressButtons = new UiButton?[MaxPresses];
    private readonly bool[] pressInside = new bool[MaxPresses];
    private readonly bool[] touchOverUi = new bool[InputState.MaxTouches];
    private readonly List<UiButton> clicks = new(MaxPresses);
    private int pressCount;
    private long routedFrame = -1;
    private long laidOutFrame = -1;
    private bool pointerOverUi;
    private bool consumed;
    private UiButton? hovered;

    internal UiInput(UiSystem system)
    {
        this.system = system;
    }

    /// <summary>Where the mouse is (screen pixels from the bottom-left, y up), for hover looks; null on touch
    /// screens or when the pointer is outside the window. Set by the window host at input sampling.</summary>
    public Vector2? PointerPosition { get; set; }

    /// <summary>Some touch of this frame (any phase) is over an element that catches touches.</summary>
    public bool PointerOverUi
    {
        get
        {
            Route();
            return pointerOverUi;
        }
    }

    /// <summary>A touch that began this frame landed on the interface (so it was not meant for the game).</summary>
    public bool ConsumedThisFrame
    {
        get
        {
            Route();
            return consumed;
        }
    }

    /// <summary>The button under <see cref="PointerPosition"/>, if it is interactable.</summary>
    public UiButton? HoveredButton
    {
        get
        {
            Route();
            return hovered;
        }
    }

    /// <summary>Whether the touch at <paramref name="touchIndex"/> of this frame's <see cref="InputState"/> is over the interface.</summary>
    public bool IsTouchOverUi(int touchIndex)
    {
        Route();
        return (uint)touchIndex < (uint)system.Scene.Input.TouchCount && touchOverUi[touchIndex];
    }

    /// <summary>Whether a point (screen pixels from the bottom-left, y up) is over an element that catches touches,
    /// with this frame's layout.</summary>
    public bool IsOverUi(Vector2 touchPixels)
    {
        Route();
        EnsureLayout();
        return system.Raycast(touchPixels, out _) != null;
    }

    internal bool IsPressedOn(UiButton button)
    {
        Route();
        for (int i = 0; i < pressCount; i++)
        {
            if (pressButtons[i] == button && pressInside[i])
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Per-frame step: runs the clicks of this frame.</summary>
    internal void Deliver()
    {
        Route();
        for (int i = 0; i < clicks.Count; i++)
        {
            UiButton b = clicks[i];
            // An earlier click action may have hidden or disabled it.
            if (b.IsActiveAndEnabled && b.IsInteractableInHierarchy)
            {
                b.Click();
            }
        }
        clicks.Clear();
    }

    private void Route()
    {
        Scene scene = system.Scene;
        long frame = scene.Time.FrameCount;
        if (routedFrame == frame)
        {
            return;
        }
        routedFrame = frame;
        clicks.Clear();
        pointerOverUi = false;
        consumed = false;
        hovered = null;
        InputState input = scene.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            EnsureLayout();
            Touch t = input.GetTouch(i);
            bool over = system.Raycast(t.Position, out UiButton? button) != null;
            touchOverUi[i] = over;
            pointerOverUi |= over;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    consumed |= over;
                    if (button != null && button.IsInteractableInHierarchy)
                    {
                        SetPress(t.Id, button);
                    }
                    else
                    {
                        RemovePress(t.Id);
                    }
                    break;
                case TouchPhase.Ended:
                    int slot = FindPress(t.Id);
                    if (slot >= 0)
                    {
                        UiButton? pressed = pressButtons[slot];
                        RemoveAt(slot);
                        if (pressed != null && pressed == button && button.IsInteractableInHierarchy)
                        {
                            clicks.Add(button);
                        }
                    }
                    break;
                default:
                    int held = FindPress(t.Id);
                    if (held >= 0)
                    {
                        pressInside[held] = pressButtons[held] == button;
                    }
                    break;
            }
        }
        if (PointerPosition is Vector2 pointer)
        {
            EnsureLayout();
            if (system.Raycast(pointer, out UiButton? under) != null && under != null && under.IsInteractableInHierarchy)
            {
                hovered = under;
            }
        }
    }

    private void EnsureLayout()
    {
        long frame = system.Scene.Time.FrameCount;
        if (laidOutFrame != frame)
        {
            laidOutFrame = frame;
            system.LayoutAll(system.Scene.Input.ScreenWidth, system.Scene.Input.ScreenHeight);
        }
    }

    private int FindPress(int id)
    {
        for (int i = 0; i < pressCount; i++)
        {
            if (pressIds[i] == id)
            {
                return i;
            }
        }
        return -1;
    }

    private void SetPress(int id, UiButton button)
    {
        int slot = FindPress(id);
        if (slot < 0)
        {
            if (pressCount == MaxPresses)
            {
                // A touch that never ended (lost by the host): the oldest press gives way.
                RemoveAt(0);
            }
            slot = pressCount++;
        }
        pressIds[slot] = id;
        pressButtons[slot] = button;
        pressInside[slot] = true;
    }

    private void RemovePress(int id)
    {
        int slot = FindPress(id);
        if (slot >= 0)
        {
            RemoveAt(slot);
        }
    }

    private void RemoveAt(int slot)
    {
        for (int i = slot; i < pressCount - 1; i++)
        {
            pressIds[i] = pressIds[i + 1];
            pressButtons[i] = pressButtons[i + 1];
            pressInside[i] = pressInside[i + 1];
        }
        pressCount--;
        pressButtons[pressCount] = null;
    }
}
