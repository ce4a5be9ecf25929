using Valtorin.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using Quaternion = System.Numerics.Quaternion;
using Vector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>
/// A 2D rigid body. The colliders on its object and on children without a body of their own ride on it.
/// <para>Each physics step (frame step 4): a transform that code moved since the last step is pushed into the body
/// (so a body parented to a moving object follows it); the world steps; a dynamic or moving kinematic body is
/// written back into its transform (x, y and the turn about z; z stays). A body frozen in full, like a static
/// one, only follows its transform. Nothing here allocates after the body's first step.</para>
/// </summary>
public sealed class RigidBody : Component
{
    private BodyType bodyType = BodyType.Dynamic;
    private RigidBodyConstraints constraints;
    private float mass = 1f;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private Vector2 velocity;
    private float angularVelocity;

    /// <summary>Static, kinematic or dynamic (the default). Takes effect at once outside the physics step; turning
    /// static stops the body and ends its contacts.</summary>
    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value)
            {
                return;
            }
            bodyType = value;
            TypeDirty = true;
            if (Body != null)
            {
                Scene.Physics.ApplyBodyTypeNow(this);
            }
        }
    }

    /// <summary>True for a kinematic body; false makes it dynamic.</summary>
    public bool IsKinematic
    {
        get => bodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Multiplies the scene's <see cref="PhysicsWorld.Gravity"/> for this body (1 by default; 0 floats).
    /// Read at every step.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>What the simulation may not change. Frozen axes keep the position they had before each step and
    /// lose that part of the velocity; <see cref="RigidBodyConstraints.FreezeAll"/> makes the body follow its
    /// transform only (it still has contacts). Rotation freezes at once, positions from the next step.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body != null && !Scene.Physics.IsLocked)
            {
                Scene.Physics.ApplyConstraints(this);
            }
        }
    }

    /// <summary>Mass in kilograms (1 by default), whatever the size of the colliders; inertia scales with it.
    /// Applied at the next step.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value > 1e-6f ? value : 1e-6f;
            MassDirty = true;
        }
    }

    /// <summary>Linear damping per second (0 by default).</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = value;
            if (Body != null)
            {
                Body.LinearDamping = value;
            }
        }
    }

    /// <summary>Angular damping per second (0.05 by default).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = value;
            if (Body != null)
            {
                Body.AngularDamping = value;
            }
        }
    }

    /// <summary>World units per second. Always zero on a static body. Read and written at once, any time.</summary>
    public Vector2 Velocity
    {
        get => Body != null ? ShapeBuilder.ToNumerics(Body.LinearVelocity) : (bodyType == BodyType.Static ? Vector2.Zero : velocity);
        set
        {
            velocity = value;
            if (Body != null)
            {
                Body.LinearVelocity = ShapeBuilder.ToAether(value);
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => (Body != null ? Body.AngularVelocity : angularVelocity) * Rotation.Rad2Deg;
        set
        {
            angularVelocity = value * Rotation.Deg2Rad;
            if (Body != null)
            {
                Body.AngularVelocity = angularVelocity;
            }
        }
    }

    /// <summary>True while the body sleeps (it rested long enough); it wakes on a push, a contact, a force or a move.</summary>
    public bool IsSleeping => Body != null && !Body.Awake;

    internal ABody? Body { get; set; }

    internal bool Registered { get; set; }

    /// <summary>In the step's list of bodies; a body readied while hidden joins at its first enable step.</summary>
    internal bool Enlisted { get; set; }

    internal bool TypeDirty { get; set; }

    internal bool MassDirty { get; set; } = true;

    internal bool Interrupted { get; set; }

    /// <summary>Transform version the body last matched (after a push or a pull).</summary>
    internal int SyncedVersion { get; set; } = -1;

    /// <summary>World rotation and body angle at the last push; a pull turns the former by the change of the latter.</summary>
    internal Quaternion BaseRotation { get; set; } = Quaternion.Identity;

    internal float BaseAngle { get; set; }

    internal Vector2 LastPosition { get; set; }

    internal float LastAngle { get; set; }

    internal Vector2 PreStepPosition { get; set; }

    internal float PreStepAngle { get; set; }

    internal Vector2 PendingForce { get; set; }

    internal float PendingTorque { get; set; }

    internal Vector2 StoredVelocity => velocity;

    internal float StoredAngularVelocity => angularVelocity;

    /// <summary>Adds a force in newtons at the centre of mass, applied over the next physics step (forces do not
    /// carry over). Ignored unless dynamic.</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    /// <summary>Adds a torque in newton-metres (counter-clockwise positive), applied over the next physics step.</summary>
    public void AddTorque(float torque) => PendingTorque += torque;

    protected internal override void OnCreate() => Scene.Physics.Register(this);

    protected internal override void OnEnable() => Scene.Physics.Enlist(this);

    internal override void OnPrepare() => Scene.Physics.Prepare(this);

    protected internal override void OnDisable() => Scene.Physics.Interrupt(this);

    protected internal override void OnDestroy() => Scene.Physics.Unregister(this);

    /// <summary>A copy gets its own body at its first step.</summary>
    protected internal override void OnCopied(Component original)
    {
        if (Body != null)
        {
            velocity = ShapeBuilder.ToNumerics(Body.LinearVelocity);
            angularVelocity = Body.AngularVelocity;
        }
        Body = null;
        Registered = false;
        Enlisted = false;
        TypeDirty = false;
        MassDirty = true;
        Interrupted = false;
        SyncedVersion = -1;
        PendingForce = Vector2.Zero;
        PendingTorque = 0f;
    }
}
