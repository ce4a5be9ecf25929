using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>
/// The scene's one 2D physics world, over one Aether world in units of about a metre.
/// <para>Its step is frame step 4 (only while the time scale is above 0): bodies and colliders are brought in line
/// with their components (activity, type, shape) and with transforms that code moved; the world steps by the
/// frame's game time; dynamic bodies are written back to their transforms; then the contacts found are
/// delivered. Nothing of Aether is touched while it steps, and no user code runs then. A steady frame allocates
/// nothing; building or rebuilding a collider does.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Marks trigger fixtures. Triggers are not Aether sensors: Aether tests a sensor's overlap with
    /// proxies it builds afresh, two arrays per sensor contact per step. A trigger is a solid fixture in this
    /// category whose contacts <see cref="DisableTriggerContact"/> switches off before the solver sees them, so
    /// it reports touching and never pushes.</summary>
    internal const Category TriggerCategory = Category.Cat2;

    private const Category SolidCategory = Category.Cat1;

    // Shapes seen from their body's frame that differ by more than this count as changed.
    private const float GeometryTolerance = 1e-4f;

    private readonly World world;
    private readonly ABody anchor;
    private readonly List<RigidBody> bodies = new(64);
    // The colliders the step looks at, in id order: those shown and enabled, and those hidden or disabled since
    // the last step (to be switched off). A pooled block's hidden colliders stay out of it, so the step's work, and
    // the memory it reads, is what is in play rather than what the pools hold.
    private readonly List<Collider> watched = new(128);
    // Made with the world, not at the first re-watch in play: a lambda's delegate (and its holder) is made at its
    // first use, 88 B in the middle of a run (a rope's collider switched back on after the player let go).
    private readonly Func<Collider, int> byId = static w => w.PhysicsId;
    // Colliders and bodies disabled or hidden since the last step (see Collider.Interrupted).
    private readonly List<Collider> interruptedColliders = new(128);
    private readonly List<RigidBody> interruptedBodies = new(64);
    private readonly List<ABody> touched = new(64);
    private readonly List<Shape> shapes = new(8);
    private readonly ContactDispatcher contacts = new();
    private AVector2 anchorPosition;
    private int nextColliderId = 1;
    private int waitingBodies;
    private int waitingColliders;
    private int enlistedColliders;
    private int rigidBodyStamp;
    private bool needsNewContacts;
    private bool hasReleased;
    private bool stepping;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        // Continuous collision allocates on every step and the game's speeds do not need it.
        AetherSettings.ContinuousPhysics = false;
        // Gravity is applied per body, scaled (Aether has no gravity scale).
        world = new World(AVector2.Zero);
        world.ContactManager.PreSolve = DisableTriggerContact; // one delegate for the world's life
        anchor = world.CreateBody(AVector2.Zero, 0f, AetherBodyType.Static);
        GrowPools();
    }

    /// <summary>Room for this many fixtures in the broad phase from the start.</summary>
    private const int BroadPhaseRoom = 256;

    /// <summary>Contacts made and pooled from the start. Play has at most a handful at once (the player against
    /// what it stands on and what it passes); Aether makes a contact the first time a new high is reached.</summary>
    private const int ContactRoom = 32;

    /// <summary>Fixtures heaped on one spot at set-up: their 16 × 15 pairings grow the broad phase's pair buffer
    /// (play reaches a few dozen pairs in one search for new contacts).</summary>
    private const int PairHeap = 16;

    /// <summary>Grows Aether's pools once, at the world's creation, so that play never reaches a new high:
    /// <list type="bullet">
    /// <item>the broad-phase tree and its move buffer double as fixtures come (the doubling a busy course reaches is
    /// 8 KB, when three full blocks are first in view together): <see cref="BroadPhaseRoom"/> fixtures made and
    /// removed leave them at that size;</item>
    /// <item>the pair buffer doubles when a search for new contacts finds more pairs than ever (heaped fixtures);</item>
    /// <item>the contact pool gets a contact each time more touch at once than ever: a dynamic box over
    /// <see cref="ContactRoom"/> of the fixtures makes that many, and removing the box pools them.</item>
    /// </list>
    /// Moving a body makes Aether pair up what overlaps at once, so nothing is stepped and no callback runs.</summary>
    private void GrowPools()
    {
        var spare = new AVector2(-1e6f, -1e6f);
        ABody room = world.CreateBody(spare, 0f, AetherBodyType.Static);
        for (int i = 0; i < BroadPhaseRoom; i++)
        {
            // A unit apart, a fixture's box (0.2 across and a margin) overlaps no other in the row.
            var spot = i < PairHeap ? new AVector2(-10f, 0f) : new AVector2(i, 0f);
            room.CreateFixture(new CircleShape(0.1f, 1f) { Position = spot });
        }
        // Over the row's fixtures PairHeap .. PairHeap + ContactRoom - 1 and short of their neighbours.
        float half = (ContactRoom - 1) * 0.5f;
        ABody probe = world.CreateBody(spare + new AVector2(PairHeap + half, 0f), 0f, AetherBodyType.Dynamic);
        probe.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(half + 0.3f, 0.5f), 1f));
        AVector2 at = probe.Position;
        probe.SetTransform(ref at, 0f);
        world.Remove(probe);
        world.Remove(room);
    }

    public Scene Scene { get; }

    /// <summary>The scene's gravity in world units per second squared, applied to each dynamic body times its
    /// <see cref="RigidBody.GravityScale"/> at the next step.</summary>
    public NVector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Aether bodies in the world, rigid bodies and static colliders alike (those switched off too): a
    /// count for checks and tests.</summary>
    public int BodyCount => world.BodyList.Count - 1;

    /// <summary>Touching pairs after the last step.</summary>
    internal int TouchingPairCount => contacts.PairCount;

    internal bool IsLocked => stepping;

    /// <summary>Frame step 4: push moved transforms, step, pull bodies back, deliver buffered contacts.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        try
        {
            stepping = true;
            if (hasReleased)
            {
                Compact();
            }
            SyncBodies();
            SyncColliders();
            PrepareBodies();
            if (needsNewContacts)
            {
                // Pairs for moved or re-enabled fixtures are otherwise found only at the end of the step, which
                // would delay their contacts by one more step. Moving the empty anchor body makes Aether look now.
                anchor.SetTransform(ref anchorPosition, 0f);
                needsNewContacts = false;
            }
            WakeTouched();
            world.Step(dt);
            FinishBodies();
            contacts.Collect(world);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, "Physics step");
            return;
        }
        finally
        {
            stepping = false;
        }
        ClearInterruptions();
        contacts.Deliver();
    }

    internal void Register(RigidBody rb)
    {
        if (rb.Registered || rb.SceneObject.IsTemplate)
        {
            return;
        }
        rb.Registered = true;
        rigidBodyStamp++;
        if (rb.SceneObject.ActiveInHierarchy)
        {
            rb.Enlisted = true;
            bodies.Add(rb);
        }
        else
        {
            // Readied while hidden: the list makes room for it now, so that its showing does not grow the list.
            waitingBodies++;
            bodies.EnsureCapacity(bodies.Count + waitingBodies);
        }
        interruptedBodies.EnsureCapacity(bodies.Count + waitingBodies);
    }

    /// <summary>The first enable step of a body registered while hidden puts it in the step's list.</summary>
    internal void Enlist(RigidBody rb)
    {
        if (!rb.Registered || rb.Enlisted)
        {
            return;
        }
        waitingBodies--;
        rb.Enlisted = true;
        bodies.Add(rb);
    }

    internal void Unregister(RigidBody rb)
    {
        if (!rb.Registered)
        {
            return;
        }
        ReleaseBody(rb);
        if (!rb.Enlisted)
        {
            waitingBodies--;
        }
        rb.Registered = false;
        hasReleased = true;
        rigidBodyStamp++;
    }

    internal void Register(Collider c)
    {
        if (c.Registered || c.SceneObject.IsTemplate)
        {
            return;
        }
        c.Registered = true;
        // Room for every collider in the lists now, so that no showing grows them.
        watched.EnsureCapacity(enlistedColliders + waitingColliders + 1);
        interruptedColliders.EnsureCapacity(enlistedColliders + waitingColliders + 1);
        if (c.SceneObject.ActiveInHierarchy)
        {
            EnlistNow(c);
        }
        else
        {
            waitingColliders++;
        }
    }

    /// <summary>The first enable step of a collider registered while hidden gives it its id and its place in the
    /// step's list, so that ids, and with them the order contacts are delivered in, follow the order colliders
    /// were first shown in, as they do without readying.</summary>
    internal void Enlist(Collider c)
    {
        if (!c.Registered || c.Enlisted)
        {
            return;
        }
        waitingColliders--;
        EnlistNow(c);
    }

    private void EnlistNow(Collider c)
    {
        c.Enlisted = true;
        c.PhysicsId = nextColliderId++;
        enlistedColliders++;
        // The newest id: its place in the id-ordered watch list is the end.
        c.Watched = true;
        watched.Add(c);
    }

    /// <summary>A collider's object was shown or the collider enabled: the step looks at it again from the next
    /// step on. Never called while the step runs (no user code runs then).</summary>
    internal void Watch(Collider c)
    {
        if (!c.Registered || !c.Enlisted || c.Watched)
        {
            return;
        }
        c.Watched = true;
        OrderedInsert.Into(watched, c, byId);
    }

    internal void Interrupt(Collider c)
    {
        if (!c.Interrupted)
        {
            c.Interrupted = true;
            interruptedColliders.Add(c);
        }
    }

    internal void Interrupt(RigidBody rb)
    {
        if (!rb.Interrupted)
        {
            rb.Interrupted = true;
            interruptedBodies.Add(rb);
        }
    }

    /// <summary>Makes a hidden rigid body's Aether body, disabled (see <see cref="Scene.Prepare"/>); it is
    /// switched on at its first showing.</summary>
    internal void Prepare(RigidBody rb)
    {
        if (rb.Registered && rb.Body == null)
        {
            CreateBody(rb, switchedOff: true);
        }
    }

    /// <summary>Makes a hidden collider's fixtures, switched off and out of the broad phase, on its own disabled
    /// body or on its host's (see <see cref="Scene.Prepare"/>), so that its first showing only switches them on.
    /// Making them is what allocates; switching them on and off does not.</summary>
    internal void Prepare(Collider c)
    {
        if (!c.Registered || c.Built)
        {
            return;
        }
        RigidBody? host = ResolveHost(c);
        if (host != null && host.Body == null)
        {
            CreateBody(host, switchedOff: true);
        }
        Build(c, host, switchedOff: true);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }
        RemoveFixtures(c);
        if (c.OwnBody != null)
        {
            world.Remove(c.OwnBody);
            c.OwnBody = null;
        }
        c.Host = null;
        if (c.Enlisted)
        {
            enlistedColliders--;
        }
        else
        {
            waitingColliders--;
        }
        c.Registered = false;
        hasReleased = true;
    }

    /// <summary>A type change made by code outside the step takes effect at once, so that a velocity set just
    /// after it applies to the new type.</summary>
    internal void ApplyBodyTypeNow(RigidBody rb)
    {
        if (rb.Body != null && !stepping)
        {
            ApplyBodyType(rb);
        }
    }

    internal void ApplyConstraints(RigidBody rb)
    {
        ABody b = rb.Body!;
        bool fixedRotation = (rb.Constraints & RigidBodyConstraints.FreezeRotation) != 0;
        if (b.FixedRotation != fixedRotation)
        {
            // Turning rotation back on recomputes the inertia, which the mass scaling must follow.
            b.FixedRotation = fixedRotation;
            ApplyMass(rb);
        }
    }

    internal static bool IsTriggerFixture(Fixture f) => (f.CollisionCategories & TriggerCategory) != 0;

    /// <summary>Runs inside the Aether step for every touching solid contact; touches nothing but the contact.</summary>
    private static void DisableTriggerContact(AContact contact, ref Manifold oldManifold)
    {
        if (IsTriggerFixture(contact.FixtureA) || IsTriggerFixture(contact.FixtureB))
        {
            contact.Enabled = false;
        }
    }

    private static AetherBodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => AetherBodyType.Static,
        BodyType.Kinematic => AetherBodyType.Kinematic,
        _ => AetherBodyType.Dynamic,
    };

    private void Compact()
    {
        hasReleased = false;
        bodies.RemoveAll(static b => !b.Registered);
        for (int i = watched.Count - 1; i >= 0; i--)
        {
            if (!watched[i].Registered)
            {
                watched[i].Watched = false;
                watched.RemoveAt(i);
            }
        }
    }

    /// <summary>Wakes what moved and what it touches: Aether does not test a sleeping body against a static
    /// collider that code moved while an old contact between them stays.</summary>
    private void WakeTouched()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            ABody b = touched[i];
            if (b.World == null)
            {
                continue;
            }
            if (b.BodyType != AetherBodyType.Static && !b.Awake)
            {
                b.Awake = true;
            }
            for (var ce = b.ContactList; ce != null; ce = ce.Next)
            {
                ABody other = ce.Other;
                if (other.BodyType != AetherBodyType.Static && !other.Awake)
                {
                    other.Awake = true;
                }
            }
        }
        touched.Clear();
    }

    private void ClearInterruptions()
    {
        for (int i = 0; i < interruptedColliders.Count; i++)
        {
            interruptedColliders[i].Interrupted = false;
        }
        interruptedColliders.Clear();
        for (int i = 0; i < interruptedBodies.Count; i++)
        {
            interruptedBodies[i].Interrupted = false;
        }
        interruptedBodies.Clear();
    }
}
