using nkast.Aether.Physics2D.Collision.Shapes;
using Valtorin.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider takes part in the simulation while it is enabled and its object is active
/// in the hierarchy (checked at the start of every physics step, so hiding, showing or disabling takes effect at
/// the next step). It rides on the nearest <see cref="RigidBody"/> on its object or a parent; with none it is
/// static and follows its own transform, however code moves it. A trigger reports overlaps instead of pushing.
/// <para>Its outline is given in the object's local units and follows the transform's scale. Changing the shape
/// (size, radius, points, offset, scale, or a mirror such as a half turn about y) rebuilds it at the next step,
/// which allocates; moving and turning about z do not. Disable one collider with <see cref="Component.Enabled"/>:
/// the rest of its body, and its body's mass, stay.</para>
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float restitution;

    private protected Collider()
    {
    }

    /// <summary>A trigger (sensor) reports <see cref="Component.OnTriggerEnter"/> and never pushes. Applied at the next step.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                MaterialDirty = true;
            }
        }
    }

    /// <summary>Centre of the outline in the object's local units. A change rebuilds the outline at the next step
    /// (which allocates).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (offset != value)
            {
                offset = value;
                ShapeDirty = true;
            }
        }
    }

    /// <summary>Friction coefficient (0.4 by default); a contact uses the square root of both sides' product.
    /// Applied at the next step, to contacts that begin after it.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            MaterialDirty = true;
        }
    }

    /// <summary>Bounciness from 0 to 1 (0 by default); a contact uses the larger of both sides. Applied at the next
    /// step, to contacts that begin after it.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            restitution = value;
            MaterialDirty = true;
        }
    }

    /// <summary>The rigid body this collider rode on after the last physics step, or null when it is static on its own.</summary>
    public RigidBody? AttachedBody => Host;

    /// <summary>Unique per registered collider; orders contact deliveries.</summary>
    internal int PhysicsId { get; set; }

    internal bool Registered { get; set; }

    /// <summary>In the step's list of colliders (with its id). A collider readied while hidden
    /// (<see cref="Scene.Prepare"/>) joins at its first enable step, in the place and with the id a first showing
    /// would have given it.</summary>
    internal bool Enlisted { get; set; }

    /// <summary>In the list of colliders the physics step looks at: shown and enabled, or switched on still.</summary>
    internal bool Watched { get; set; }

    /// <summary>The rigid body whose Aether body holds the fixtures; null for an own static body.</summary>
    internal RigidBody? Host { get; set; }

    /// <summary>The static body of a collider without a rigid body.</summary>
    internal ABody? OwnBody { get; set; }

    internal List<Fixture> Fixtures { get; private set; } = new();

    /// <summary>Whether the fixtures currently collide (filter on, own body enabled).</summary>
    internal bool Live { get; set; }

    internal bool Built { get; set; }

    internal bool ShapeDirty { get; set; } = true;

    internal bool MaterialDirty { get; set; }

    /// <summary>Set when the collider was disabled or hidden since the last step, so a touch that outlasted a
    /// hide-and-show within one frame begins again.</summary>
    internal bool Interrupted { get; set; }

    internal Affine2 BuiltRelative { get; set; }

    internal int RelativeVersion { get; set; } = -1;

    internal int RelativeHostVersion { get; set; } = -1;

    internal int HostCheckHierarchy { get; set; } = -1;

    internal int HostCheckStamp { get; set; } = -1;

    internal RigidBody? ResolvedHost { get; set; }

    internal int OwnBodyVersion { get; set; } = -1;

    /// <summary>Adds the outline's shapes, mapped by <paramref name="toBody"/> from local units into the body frame.</summary>
    internal abstract void BuildShapes(in Affine2 toBody, List<Shape> shapes);

    /// <summary>Whether the shapes built with <paramref name="built"/> still fit the map <paramref name="now"/>, so
    /// that no rebuild is needed.</summary>
    internal virtual bool SameShapes(in Affine2 built, in Affine2 now, float tolerance) => now.ApproxEquals(built, tolerance);

    protected internal sealed override void OnCreate() => Scene.Physics.Register(this);

    protected internal sealed override void OnEnable() => Scene.Physics.Enlist(this);

    internal sealed override void OnPrepare() => Scene.Physics.Prepare(this);

    protected internal sealed override void OnDisable() => Scene.Physics.Interrupt(this);

    internal sealed override void OnActivationQueued() => Scene.Physics.Watch(this);

    protected internal sealed override void OnDestroy() => Scene.Physics.Unregister(this);

    /// <summary>A copy gets its own fixtures and body at its first step.</summary>
    protected internal sealed override void OnCopied(Component original)
    {
        PhysicsId = 0;
        Registered = false;
        Enlisted = false;
        Watched = false;
        Host = null;
        OwnBody = null;
        Fixtures = new List<Fixture>();
        Live = false;
        Built = false;
        ShapeDirty = true;
        MaterialDirty = false;
        Interrupted = false;
        RelativeVersion = -1;
        RelativeHostVersion = -1;
        HostCheckHierarchy = -1;
        HostCheckStamp = -1;
        ResolvedHost = null;
        OwnBodyVersion = -1;
        CopyShapeData();
    }

    /// <summary>Deep-copies shape data that a field-by-field copy would share.</summary>
    private protected virtual void CopyShapeData()
    {
    }
}
