using System.Collections;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Input;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.Settings;
using Valtorin.Engine.Time;

namespace Valtorin.Engine.Core;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls its steps in this order:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, the first time its object is active (at the frame's activation point;
/// every creation step of the starting scene runs before any before-first-frame step), or earlier, while it is
/// still hidden, when <see cref="Scene.Prepare"/> readies its object;</item>
/// <item><see cref="OnEnable"/> each time it becomes enabled on an active object (same point);</item>
/// <item><see cref="OnStart"/> once, before its first <see cref="OnUpdate"/>;</item>
/// <item><see cref="OnUpdate"/> every frame while enabled and active, in creation order;</item>
/// <item><see cref="OnDisable"/> at once when it is disabled or its object hidden or destroyed;</item>
/// <item><see cref="OnDestroy"/> once, when it or its object is destroyed.</item>
/// </list>
/// Contacts arrive after the physics step; focus and background notifications before activation.
/// An exception in any step is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    protected Component()
    {
        Kinds = ComponentKinds.Of(GetType());
    }

    /// <summary>The types this component can be looked up as (see <see cref="ComponentKinds"/>).</summary>
    internal Type[] Kinds { get; }

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Scene Scene => SceneObject.Scene;

    public string Name => SceneObject.Name;

    public GameClock Time => Scene.Time;

    public InputState Input => Scene.Input;

    public SettingsStore Settings => Scene.Settings;

    public AssetCatalog Assets => Scene.Assets;

    /// <summary>Whether the component takes part. Disabling runs <see cref="OnDisable"/> at once; enabling queues
    /// <see cref="OnEnable"/> for the next activation point. Timed sequences keep running while disabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (SceneObject == null || SceneObject.IsTemplate)
            {
                return;
            }
            if (!value)
            {
                Scene.CallDisable(this);
            }
            else if (SceneObject.ActiveInHierarchy)
            {
                Scene.QueueActivation(SceneObject);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject != null && SceneObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool EnableCalled { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal bool HasUpdate { get; set; }

    /// <summary>In the scene's list of updaters whose per-frame step runs.</summary>
    internal bool InRunningList { get; set; }

    internal int CreationIndex { get; set; }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a timed sequence owned by this component; it runs to its first wait at once.</summary>
    public SequenceHandle StartSequence(IEnumerator routine, string? name = null) => Scene.Sequences.Start(this, routine, name);

    public void StopSequence(SequenceHandle handle) => Scene.Sequences.Stop(handle);

    /// <summary>Stops every sequence of this component started under <paramref name="name"/>.</summary>
    public void StopSequence(string name) => Scene.Sequences.StopByName(this, name);

    public void StopAllSequences() => Scene.Sequences.StopAll(this);

    protected internal virtual void OnCreate() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Engine components make here, while their object is hidden, what their first enable step would
    /// otherwise make (physics bodies and fixtures, room in the lists they join); see <see cref="Scene.Prepare"/>.
    /// Runs after the creation steps and must have no effect that play can see.</summary>
    internal virtual void OnPrepare() { }

    /// <summary>Engine hook, at once: its object was shown, or it or another component of its object enabled, so
    /// the next activation point will look at it.</summary>
    internal virtual void OnActivationQueued() { }

    protected internal virtual void OnStart() { }

    protected internal virtual void OnUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnFocusChanged(bool hasFocus) { }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnBackgroundChanged(bool inBackground) { }

    /// <summary>A solid contact with another collider began in the last physics step.</summary>
    protected internal virtual void OnContactBegin(in Contact contact) { }

    /// <summary>A solid contact is still touching after the last physics step (called every step).</summary>
    protected internal virtual void OnContactStay(in Contact contact) { }

    /// <summary>Another collider entered a trigger in the last physics step (this one's or the other's).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Called on a fresh copy right after <see cref="Scene.Instantiate"/> cloned this component;
    /// references into the copied hierarchy are already remapped. Override to deep-copy private mutable state.</summary>
    protected internal virtual void OnCopied(Component original) { }

    internal void Bind(SceneObject owner) => SceneObject = owner;

    /// <summary>A field-by-field copy with the engine's own state reset.</summary>
    internal Component CloneRaw()
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = null!;
        copy.IsDestroyed = false;
        copy.Created = false;
        copy.EnableCalled = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.InRunningList = false;
        return copy;
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
