/*
 * Carries rigid bodies through a physics step and keeps each one's transform and Aether body in
 * agreement. SyncBodies takes scene changes into the world, PrepareBodies then spends the pending
 * forces and records the pose before the step, and FinishBodies uses that pose to undo movement
 * along frozen axes before Pull writes the transform. Transform versions tell outside moves from
 * those physics made, so only outside moves are pushed. Bodies displaced by hand are gathered in
 * touched and needsNewContacts, which the collider code fills too.
 */
using Valtorin.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;
using Quaternion = System.Numerics.Quaternion;
using Vector3 = System.Numerics.Vector3;

namespace Valtorin.Engine.Physics;

/// <summary>Rigid bodies: created, typed and pushed from their transforms before the step, given gravity and
/// forces, held to their constraints and written back after it.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Needs a body that exists and already has its fixtures, since the inertia is taken from them.
    /// A dirty flag cleared on a body that is not dynamic is not lost, because ApplyBodyType sets
    /// it again on a change of type.
    /// </summary>
    private static void ApplyMass(RigidBody rb)
    {
        ABody b = rb.Body!;
        rb.MassDirty = false;
        if (b.BodyType != AetherBodyType.Dynamic)
        {
            return;
        }
        // Shapes have density 1; scale mass and inertia together so that the body turns as its shape says.
        b.ResetMassData();
        // Both values are read before the mass is overwritten, as their ratio is what gets scaled:
        // shapes giving mass 4 and inertia 2 on a body of mass 10 end with inertia 2 * 10 / 4 = 5.
        float computed = b.Mass;
        float inertia = b.Inertia;
        b.Mass = rb.Mass;
        if (!b.FixedRotation && inertia > 0f && computed > 0f)
        {
            b.Inertia = inertia * rb.Mass / computed;
        }
    }

    private void SyncBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            bool active = rb.IsActiveAndEnabled;
            if (rb.Body == null)
            {
                if (!active)
                {
                    continue;
                }
                CreateBody(rb);
            }
            ABody b = rb.Body!;
            if (b.Enabled != active)
            {
                if (active)
                {
                    // Put in place while still off, so that its proxies are made where they belong.
                    PushBody(rb);
                }
                b.Enabled = active;
            }
            if (!active)
            {
                continue;
            }
            // Reached only by active bodies, so a type changed while the body is off stays flagged
            // until it returns.
            if (rb.TypeDirty)
            {
                ApplyBodyType(rb);
            }
            // CreateBody, PushBody and Pull all record the version, so a difference here means
            // something else changed the transform since.
            if (rb.Transform.Version != rb.SyncedVersion)
            {
                PushBody(rb);
            }
        }
    }

    /// <summary>Makes the Aether body of a rigid body; <paramref name="switchedOff"/> leaves it disabled (a hidden
    /// body readied ahead of its showing).</summary>
    private void CreateBody(RigidBody rb, bool switchedOff = false)
    {
        Affine2 a = Affine2.FromMatrix(rb.Transform.LocalToWorld);
        float angle = a.FrameAngle();
        ABody b = world.CreateBody(ShapeBuilder.ToAether(a.T), angle, ToAether(rb.BodyType));
        if (switchedOff)
        {
            b.Enabled = false;
        }
        b.Tag = rb;
        // PrepareBodies adds gravity itself, scaled for each body; Aether's own would come on top
        // of it.
        b.IgnoreGravity = true;
        b.LinearDamping = rb.LinearDrag;
        b.AngularDamping = rb.AngularDrag;
        b.FixedRotation = (rb.Constraints & RigidBodyConstraints.FreezeRotation) != 0;
        b.LinearVelocity = ShapeBuilder.ToAether(rb.StoredVelocity);
        b.AngularVelocity = rb.StoredAngularVelocity;
        rb.Body = b;
        rb.TypeDirty = false;
        // No fixtures exist yet, so the mass is left to PrepareBodies.
        rb.MassDirty = true;
        RecordPush(rb, a.T, angle);
        // Makes ResolveHost drop its cached answers, so that colliders can find this body.
        rigidBodyStamp++;
    }

    private void ApplyBodyType(RigidBody rb)
    {
        ABody b = rb.Body!;
        rb.TypeDirty = false;
        AetherBodyType wanted = ToAether(rb.BodyType);
        if (b.BodyType == wanted)
        {
            return;
        }
        b.BodyType = wanted;
        // Aether recomputes the mass from the shapes when the type changes, which loses the one
        // set by ApplyMass.
        rb.MassDirty = true;
        touched.Add(b);
        needsNewContacts = true;
    }

    private void PushBody(RigidBody rb)
    {
        Affine2 a = Affine2.FromMatrix(rb.Transform.LocalToWorld);
        float angle = a.FrameAngle();
        AVector2 p = ShapeBuilder.ToAether(a.T);
        // Moves the body without looking for new contacts, hence the note left in touched and
        // needsNewContacts below.
        rb.Body!.SetTransformIgnoreContacts(ref p, angle);
        RecordPush(rb, a.T, angle);
        touched.Add(rb.Body);
        needsNewContacts = true;
    }

    /// <summary>
    /// Sets the baseline Pull measures from. BaseRotation and BaseAngle must be taken together, as
    /// the turn is later added to that very rotation.
    /// </summary>
    private static void RecordPush(RigidBody rb, NVector2 position, float angle)
    {
        rb.BaseRotation = rb.Transform.Rotation;
        rb.BaseAngle = angle;
        rb.LastPosition = position;
        rb.LastAngle = angle;
        rb.SyncedVersion = rb.Transform.Version;
    }

    private void ReleaseBody(RigidBody rb)
    {
        ABody? b = rb.Body;
        if (b == null)
        {
            return;
        }
        for (int i = 0; i < b.FixtureList.Count; i++)
        {
            // Clearing Host below makes this test fail for further fixtures of the same collider,
            // so each collider is reset once.
            if (b.FixtureList[i].Tag is Collider c && c.Host == rb)
            {
                // The fixtures go with the body; the collider is rebuilt on whatever holds it next.
                c.Fixtures.Clear();
                c.Host = null;
                c.Built = false;
                c.Live = false;
                c.ShapeDirty = true;
            }
        }
        world.Remove(b);
        rb.Body = null;
    }

    private void PrepareBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            ABody? b = rb.Body;
            NVector2 force = rb.PendingForce;
            float torque = rb.PendingTorque;
            // Cleared before the checks, so forces given to a body that is off or not dynamic are
            // dropped rather than saved up.
            rb.PendingForce = NVector2.Zero;
            rb.PendingTorque = 0f;
            if (b == null || !b.Enabled || b.BodyType != AetherBodyType.Dynamic)
            {
                continue;
            }
            // Must precede the gravity below, which is multiplied by the body's mass.
            if (rb.MassDirty)
            {
                ApplyMass(rb);
            }
            ApplyConstraints(rb);
            RigidBodyConstraints frozen = rb.Constraints;
            // Compared with the whole mask, since a nonzero test would also match a body with one
            // axis frozen.
            if ((frozen & RigidBodyConstraints.FreezeAll) == RigidBodyConstraints.FreezeAll)
            {
                b.LinearVelocity = AVector2.Zero;
                b.AngularVelocity = 0f;
            }
            else
            {
                if ((frozen & RigidBodyConstraints.FreezePosition) != 0)
                {
                    AVector2 v = b.LinearVelocity;
                    b.LinearVelocity = new AVector2(
                        (frozen & RigidBodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
                        (frozen & RigidBodyConstraints.FreezePositionY) != 0 ? 0f : v.Y);
                }
                bool pushed = force != NVector2.Zero || torque != 0f;
                // Gravity does not wake a sleeping body, as in a world with gravity of its own.
                if (b.Awake || pushed)
                {
                    // The mass cancels out in the acceleration: gravity -10, scale 2 and mass 3
                    // give a force of -60, which is -20 whatever the mass.
                    AVector2 f = ShapeBuilder.ToAether(Gravity * (rb.GravityScale * b.Mass) + force);
                    if (f.X != 0f || f.Y != 0f)
                    {
                        // Applied at the centre of mass, so the force alone causes no turning.
                        AVector2 center = b.WorldCenter;
                        b.ApplyForce(ref f, ref center);
                    }
                    if (torque != 0f)
                    {
                        b.ApplyTorque(torque);
                    }
                }
            }
            // Read back by FinishBodies, so it has to be taken after the last push and before the
            // step.
            rb.PreStepPosition = ShapeBuilder.ToNumerics(b.Position);
            rb.PreStepAngle = b.Rotation;
        }
    }

    private void FinishBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody rb = bodies[i];
            ABody? b = rb.Body;
            if (b == null || !b.Enabled || b.BodyType == AetherBodyType.Static)
            {
                continue;
            }
            if (b.BodyType == AetherBodyType.Dynamic)
            {
                RigidBodyConstraints frozen = rb.Constraints;
                if ((frozen & RigidBodyConstraints.FreezeAll) == RigidBodyConstraints.FreezeAll)
                {
                    // Contacts may have nudged it; a fully frozen body stays where its transform put it.
                    AVector2 pre = ShapeBuilder.ToAether(rb.PreStepPosition);
                    if (b.Position != pre || b.Rotation != rb.PreStepAngle)
                    {
                        b.SetTransformIgnoreContacts(ref pre, rb.PreStepAngle);
                    }
                    b.LinearVelocity = AVector2.Zero;
                    b.AngularVelocity = 0f;
                    // Skips Pull, as the body is back at its pose from before the step and the
                    // transform has nothing to learn.
                    continue;
                }
                if ((frozen & RigidBodyConstraints.FreezePosition) != 0)
                {
                    RestoreFrozenAxes(rb, b, frozen);
                }
            }
            // Kinematic bodies come straight here, without any constraint being restored.
            Pull(rb, b);
        }
    }

    /// <summary>
    /// Puts back only the frozen coordinates and keeps the step's rotation. With X frozen at 3, a
    /// body left at (3.02, 5) returns to (3, 5) and loses its X velocity, while Y carries on.
    /// </summary>
    private static void RestoreFrozenAxes(RigidBody rb, ABody b, RigidBodyConstraints frozen)
    {
        AVector2 p = b.Position;
        AVector2 v = b.LinearVelocity;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0)
        {
            p.X = rb.PreStepPosition.X;
            v.X = 0f;
        }
        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0)
        {
            p.Y = rb.PreStepPosition.Y;
            v.Y = 0f;
        }
        if (p != b.Position)
        {
            b.SetTransformIgnoreContacts(ref p, b.Rotation);
        }
        b.LinearVelocity = v;
    }

    /// <summary>Writes a body that moved back into its transform: x and y, and the turn about z made since the
    /// last push; z and any other rotation stay.</summary>
    private static void Pull(RigidBody rb, ABody b)
    {
        var p = ShapeBuilder.ToNumerics(b.Position);
        float angle = b.Rotation;
        // Exact comparison is enough: a resting body keeps the same floats, and leaving its
        // transform alone keeps the version from changing.
        if (p == rb.LastPosition && angle == rb.LastAngle)
        {
            return;
        }
        Transform t = rb.Transform;
        if (p != rb.LastPosition)
        {
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        }
        if (angle != rb.LastAngle)
        {
            // Measured from the last push, not the last step, so rounding does not build up.
            // Pushed at 0.5 and now at 0.7, the body adds a turn of 0.2 about world z after the
            // base rotation.
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - rb.BaseAngle) * rb.BaseRotation;
        }
        rb.LastPosition = p;
        rb.LastAngle = angle;
        // Taken after both writes; otherwise the next SyncBodies would see physics' own move as an
        // outside one and push it back.
        rb.SyncedVersion = t.Version;
    }
}
