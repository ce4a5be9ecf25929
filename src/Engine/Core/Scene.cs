using System.Collections.Concurrent;
using System.Numerics;
using Valtorin.Engine.App;
using Valtorin.Engine.Assets;
using Valtorin.Engine.Audio;
using Valtorin.Engine.Input;
using Valtorin.Engine.Logging;
using Valtorin.Engine.Physics;
using Valtorin.Engine.Sequences;
using Valtorin.Engine.Settings;
using Valtorin.Engine.Time;

namespace Valtorin.Engine.Core;

/// <summary>
/// The one scene: its objects and components, the services they reach, and the frame.
/// <para>One frame (<see cref="Step"/>, or <see cref="RunFrame"/> then drawing then <see cref="EndFrame"/>):
/// 1 input is sampled; 2 queued application notifications are delivered, then the actions posted to
/// <see cref="Dispatcher"/> run; 3 objects created or switched on get
/// their creation and enable steps, then pending before-first-frame steps run; 4 physics steps while the time
/// scale is above 0 and delivers its buffered contacts; 5 every enabled component's per-frame step, in creation
/// order; 6 timed sequences resume; 7 drawing (window only); 8 end-of-frame waits resume.</para>
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> updaters = new();
    // The updaters whose per-frame step runs (started and enabled on a shown object), in creation order. Most
    // updaters of a course sit in hidden pooled blocks; walking only these keeps the frame's work, and the memory
    // it reads, to what is in play.
    private readonly List<Component> running = new();
    // Made with the scene rather than at the first use in play (a lambda's delegate and its holder come then).
    private readonly Func<Component, int> byCreation = static r => r.CreationIndex;
    private readonly List<SceneObject> pendingActivation = new();
    private readonly List<Component> pendingStart = new();
    private readonly ConcurrentQueue<AppNotification> notifications = new();
    private readonly IInputSource? inputSource;
    private bool needsCompaction;
    private int nextCreationIndex;

    public Scene(SceneServices? services = null)
    {
        services ??= new SceneServices();
        Time = new GameClock(services.FrameDuration);
        Input = new InputState();
        inputSource = services.InputSource;
        Settings = services.Settings ?? new SettingsStore(null);
        Assets = services.Assets ?? new AssetCatalog(null);
        App = services.App ?? new Application();
        Audio = services.Audio ?? new NullAudioBackend();
        Random = new Random(services.Seed);
        Sequences = new SequenceRunner(Time);
        Physics = new PhysicsWorld(this);
        Dispatcher = new FrameDispatcher(this);
        Active = this;
    }

    /// <summary>The loaded scene, which single-instance accessors search.</summary>
    public static Scene? Active { get; private set; }

    public GameClock Time { get; }

    public InputState Input { get; }

    public SettingsStore Settings { get; }

    public AssetCatalog Assets { get; }

    public Application App { get; }

    public IAudioBackend Audio { get; }

    public PhysicsWorld Physics { get; }

    public SequenceRunner Sequences { get; }

    /// <summary>Work handed to the frame thread from any thread; run at frame step 2.</summary>
    public FrameDispatcher Dispatcher { get; }

    /// <summary>The scene's random numbers, seeded from the command line so that runs repeat.</summary>
    public Random Random { get; }

    /// <summary>Goes up by one each time any object of the scene (or a template) changes parents.</summary>
    internal int HierarchyStamp { get; set; }

    /// <summary>True once <see cref="Close"/> ran: every object counts as destroyed.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Every live component, in creation order. Read-only walks only.</summary>
    public IReadOnlyList<Component> Components => components;

    public IReadOnlyList<SceneObject> Objects => objects;

    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: false);
        objects.Add(o);
        if (parent != null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
        QueueActivation(o);
        return o;
    }

    /// <summary>An object that never runs and is only copied, such as a course block loaded from the assets.</summary>
    public SceneObject CreateTemplate(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, isTemplate: true);
        if (parent != null)
        {
            o.Transform.SetParent(parent, keepWorld: false);
        }
        return o;
    }

    /// <summary>A hidden holder object that carries a service component no scene object provides.</summary>
    public SceneObject CreateHiddenHolder(string name)
    {
        SceneObject o = CreateObject(name);
        o.IsHiddenHolder = true;
        o.MarkSurviveSceneLoads();
        return o;
    }

    /// <summary>Copies an object with its children and components. References between parts of the copied
    /// hierarchy point into the copy; references outside it are kept.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = ObjectCopier.Copy(this, original);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        return copy;
    }

    internal SceneObject CreateCopyObject(string name, bool isTemplate)
    {
        var o = new SceneObject(this, name, isTemplate, startInactive: true);
        if (!isTemplate)
        {
            objects.Add(o);
        }
        return o;
    }

    /// <summary>Readies a hidden object and everything below it for their first showing, so that it costs no more
    /// than showing them again: the creation steps not yet run run now (they see their objects hidden), and the
    /// physics makes the bodies and fixtures of their colliders, switched off. Nothing is enabled, started or
    /// drawn and no contact can begin; the enable and start steps come when the objects are shown, as ever. An
    /// object already shown is left to the activation point.</summary>
    public void Prepare(SceneObject root)
    {
        if (root.IsTemplate || root.IsDestroyed || root.ActiveInHierarchy)
        {
            return;
        }
        RunCreationSteps(root);
        RunPrepareSteps(root);
    }

    /// <summary>Destroys an object and its children: disable then destroy steps at once.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }
        for (int i = obj.Transform.ChildCount - 1; i >= 0; i--)
        {
            Destroy(obj.Transform.GetChild(i).SceneObject);
        }
        List<Component> list = obj.ComponentList;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            DestroyComponentCore(list[i]);
        }
        obj.IsDestroyed = true;
        obj.Transform.Parent?.DetachChildForDestroy(obj.Transform);
        needsCompaction = true;
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        DestroyComponentCore(component);
        component.SceneObject.RemoveComponent(component);
    }

    /// <summary>The first object active in the hierarchy with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first object active in the hierarchy with this exact name, or null.</summary>
    public SceneObject? FindByName(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            SceneObject o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on an active object, in creation order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            T? t = ComponentKinds.As<T>(c);
            if (t != null && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Queues an application notification from any thread; it is delivered at the next frame.</summary>
    public void PostNotification(AppNotification notification) => notifications.Enqueue(notification);

    /// <summary>One whole frame without drawing.</summary>
    public void Step()
    {
        RunFrame();
        EndFrame();
    }

    /// <summary>Frame steps 1 to 6.</summary>
    public void RunFrame()
    {
        Time.Advance();
        Input.BeginFrame();
        inputSource?.Sample(Input);
        DeliverNotifications();
        Dispatcher.Drain();
        ProcessActivations();
        if (Time.TimeScale > 0f)
        {
            Physics.Step(Time.DeltaTime);
        }
        RunUpdates();
        Sequences.ResumeFrame();
        Audio.Update();
        if (needsCompaction)
        {
            Compact();
        }
    }

    /// <summary>
    /// For a host about to end a session that ran faster than real time (headless, with a frame limit): waits, at
    /// most <paramref name="limit"/> of wall-clock time, until no live <see cref="IBackgroundWork"/> component has work
    /// under way, running what they post meanwhile as frame step 2 would. True when all of it finished. Blocks the
    /// calling (frame) thread, so never call it in play.
    /// </summary>
    public bool FinishBackgroundWork(TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            Dispatcher.Drain();
            if (!AnyWorkUnderWay())
            {
                return true;
            }
            if (clock.Elapsed >= limit)
            {
                return false;
            }
            Thread.Sleep(5);
        }
    }

    private bool AnyWorkUnderWay()
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IBackgroundWork w && !components[i].IsDestroyed && w.HasWorkUnderWay)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Frame step 8: end-of-frame waits resume.</summary>
    public void EndFrame() => Sequences.ResumeEndOfFrame();

    /// <summary>Ends the scene: every component gets its disable and destroy steps.</summary>
    public void Close()
    {
        if (IsClosed)
        {
            return;
        }
        for (int i = objects.Count - 1; i >= 0; i--)
        {
            if (objects[i].Transform.Parent == null)
            {
                Destroy(objects[i]);
            }
        }
        IsClosed = true;
        if (Active == this)
        {
            Active = null;
        }
    }

    internal void Register(Component c)
    {
        c.CreationIndex = nextCreationIndex++;
        c.HasUpdate = UpdateOverrideCache.Overrides(c.GetType());
        components.Add(c);
        if (c.HasUpdate)
        {
            updaters.Add(c);
            // Room for every updater to run at once, made while objects are made rather than when they are shown.
            running.EnsureCapacity(updaters.Count);
        }
    }

    internal void QueueActivation(SceneObject o)
    {
        if (o.IsTemplate)
        {
            return;
        }
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            list[i].OnActivationQueued();
        }
        if (!pendingActivation.Contains(o))
        {
            pendingActivation.Add(o);
        }
    }

    /// <summary>An object left the active hierarchy: disable steps now, its sequences stop.</summary>
    internal void Deactivate(SceneObject o)
    {
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            CallDisable(c);
            Sequences.StopAll(c);
        }
    }

    internal void CallDisable(Component c)
    {
        if (!c.EnableCalled)
        {
            return;
        }
        c.EnableCalled = false;
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(e, c, "OnDisable");
        }
    }

    /// <summary>Frame step 3.</summary>
    internal void ProcessActivations()
    {
        // Creation steps may show or create more objects; they are taken in the same pass.
        for (int i = 0; i < pendingActivation.Count; i++)
        {
            Activate(pendingActivation[i]);
        }
        pendingActivation.Clear();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            Component c = pendingStart[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            c.Started = true;
            try
            {
                c.OnStart();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, "OnStart");
            }
            EnrollIfRunning(c);
        }
        pendingStart.Clear();
    }

    private void Activate(SceneObject o)
    {
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (c.IsDestroyed || !o.ActiveInHierarchy || o.IsDestroyed)
            {
                continue;
            }
            Create(c);
            if (c.Enabled && !c.EnableCalled && o.ActiveInHierarchy && !c.IsDestroyed)
            {
                c.EnableCalled = true;
                try
                {
                    c.OnEnable();
                }
                catch (Exception e)
                {
                    Log.Exception(e, c, "OnEnable");
                }
                EnrollIfRunning(c);
            }
            if (!c.Started && !c.StartQueued && c.Enabled)
            {
                c.StartQueued = true;
                pendingStart.Add(c);
            }
        }
    }

    /// <summary>Puts a component whose per-frame step now runs in the running list, in creation order. Called only
    /// from the activation point (its enable and start steps), never during the walk of <see cref="RunUpdates"/>.
    /// One that stopped running stays listed until the walk drops it, so one disabled and enabled again between two
    /// walks keeps its place.</summary>
    private void EnrollIfRunning(Component c)
    {
        if (c.InRunningList || !c.HasUpdate || !c.Started || !c.EnableCalled || c.IsDestroyed)
        {
            return;
        }
        c.InRunningList = true;
        OrderedInsert.Into(running, c, byCreation);
    }

    /// <summary>The creation step, once in a component's life.</summary>
    private static void Create(Component c)
    {
        if (c.Created)
        {
            return;
        }
        c.Created = true;
        try
        {
            c.OnCreate();
        }
        catch (Exception e)
        {
            Log.Exception(e, c, "OnCreate");
        }
    }

    private static void RunCreationSteps(SceneObject o) => ForEachComponentBelow(o, static c => Create(c));

    private static void RunPrepareSteps(SceneObject o) => ForEachComponentBelow(o, static c =>
    {
        if (!c.Created)
        {
            return;
        }
        try
        {
            c.OnPrepare();
        }
        catch (Exception e)
        {
            Log.Exception(e, c, "OnPrepare");
        }
    });

    /// <summary>Every live component of <paramref name="o"/> and its descendants, parents first.</summary>
    private static void ForEachComponentBelow(SceneObject o, Action<Component> visit)
    {
        List<Component> list = o.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                visit(list[i]);
            }
        }
        for (int i = 0; i < o.Transform.ChildCount; i++)
        {
            ForEachComponentBelow(o.Transform.GetChild(i).SceneObject, visit);
        }
    }

    private void DeliverNotifications()
    {
        while (notifications.TryDequeue(out AppNotification n))
        {
            for (int i = 0; i < components.Count; i++)
            {
                Component c = components[i];
                if (c.IsDestroyed || !c.Created || !c.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }
                try
                {
                    if (n.Kind == AppNotificationKind.Focus)
                    {
                        c.OnFocusChanged(n.Value);
                    }
                    else
                    {
                        c.OnBackgroundChanged(n.Value);
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e, c, n.Kind == AppNotificationKind.Focus ? "OnFocusChanged" : "OnBackgroundChanged");
                }
            }
        }
    }

    private void RunUpdates()
    {
        // Only the activation point adds to the list, so it does not grow during the walk. One that stopped running
        // (disabled, hidden or destroyed, perhaps by an earlier step in this walk) is dropped as the walk meets it.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Component c = running[i];
            if (!c.EnableCalled || c.IsDestroyed)
            {
                c.InRunningList = false;
                continue;
            }
            running[kept++] = c;
            try
            {
                c.OnUpdate();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, "OnUpdate");
            }
        }
        if (kept < running.Count)
        {
            running.RemoveRange(kept, running.Count - kept);
        }
    }

    private void DestroyComponentCore(Component c)
    {
        CallDisable(c);
        Sequences.StopAll(c);
        if (c.Created)
        {
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, c, "OnDestroy");
            }
        }
        c.IsDestroyed = true;
        needsCompaction = true;
    }

    private void Compact()
    {
        needsCompaction = false;
        components.RemoveAll(static c => c.IsDestroyed);
        updaters.RemoveAll(static c => c.IsDestroyed);
        running.RemoveAll(static c => c.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
    }
}
