using Valtorin.Engine.Core;

namespace Valtorin.Engine.Rendering;

/// <summary>
/// A frame animator driven by an int parameter: the state whose <see cref="AnimatorState.Value"/> equals the
/// parameter named <see cref="StateParameter"/> plays its frames into the object's <see cref="SpriteRenderer"/>.
/// While enabled it writes the current frame every frame (its per-frame step, in game time unless
/// <see cref="UseUnscaledTime"/>); disabled, it leaves the sprite alone, so code may set sprites itself.
/// Changing the state restarts its frames and shows the first one at once. Parameters keep their values while
/// disabled. Setting a parameter allocates only the first time a name is used.
/// </summary>
public sealed class SpriteAnimator : Component
{
    public const string DefaultParameter = "State";

    private List<AnimatorState> states = new();
    private Dictionary<string, int> parameters = new(StringComparer.Ordinal);
    private SpriteRenderer? renderer;
    private AnimatorState? current;
    private bool resolved;
    private float stateTime;
    private string stateParameter = DefaultParameter;

    /// <summary>The int parameter that selects the state.</summary>
    public string StateParameter
    {
        get => stateParameter;
        set
        {
            stateParameter = value;
            resolved = false;
        }
    }

    public bool UseUnscaledTime { get; set; }

    /// <summary>The playing state, or null when no state has the parameter's value.</summary>
    public AnimatorState? CurrentState
    {
        get
        {
            Resolve();
            return current;
        }
    }

    /// <summary>Index of the frame shown now in the current state.</summary>
    public int CurrentFrame => CurrentState?.FrameAt(stateTime) ?? 0;

    /// <summary>Set-up time: adds a state (a later state with the same value replaces it).</summary>
    public IReadOnlyList<AnimatorState> States => states;

    public void AddState(AnimatorState state)
    {
        states.RemoveAll(s => s.Value == state.Value);
        states.Add(state);
        resolved = false;
    }

    public void AddState(int value, IReadOnlyList<Sprite> frames, float framesPerSecond, bool loop = true) =>
        AddState(new AnimatorState(value, frames, framesPerSecond, loop));

    public int GetInteger(string name) => parameters.TryGetValue(name, out int v) ? v : 0;

    public void SetInteger(string name, int value)
    {
        if (parameters.TryGetValue(name, out int old) && old == value)
        {
            return;
        }
        if (!parameters.ContainsKey(name) && value == 0)
        {
            parameters[name] = 0; // unset reads as 0 already: the state does not change
            return;
        }
        parameters[name] = value;
        if (name == StateParameter)
        {
            resolved = false;
            stateTime = 0f;
            if (IsActiveAndEnabled)
            {
                WriteFrame();
            }
        }
    }

    protected internal override void OnCreate() => renderer = GetComponent<SpriteRenderer>();

    protected internal override void OnUpdate()
    {
        stateTime += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        WriteFrame();
    }

    protected internal override void OnCopied(Component original)
    {
        var o = (SpriteAnimator)original;
        states = new List<AnimatorState>(o.states);
        parameters = new Dictionary<string, int>(o.parameters, StringComparer.Ordinal);
        resolved = false;
    }

    private void WriteFrame()
    {
        Resolve();
        if (current == null)
        {
            return;
        }
        renderer ??= GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = current.Frames[current.FrameAt(stateTime)];
        }
    }

    private void Resolve()
    {
        if (resolved)
        {
            return;
        }
        int value = GetInteger(StateParameter);
        current = null;
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Value == value)
            {
                current = states[i];
                break;
            }
        }
        resolved = true;
    }
}
