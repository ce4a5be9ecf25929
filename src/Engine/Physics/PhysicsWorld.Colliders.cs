using nkast.Aether.Physics2D.Dynamics;
using Valtorin.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>Colliders: which body holds them, when their outline must be rebuilt, and taking them out of the
/// simulation and back without a rebuild.</summary>
public sealed partial class PhysicsWorld
{
    private void SyncColliders()
    {
        int kept = 0;
        for (int i = 0; i < watched.Count; i++)
        {
            Collider c = watched[i];
            if (!c.IsActiveAndEnabled)
            {
                // Hidden or disabled: switched off, then left alone until it is shown or enabled again.
                SetLive(c, false);
                c.Watched = false;
                continue;
            }
            watched[kept++] = c;
            RigidBody? host = ResolveHost(c);
            if (host != null && (host.Body == null || !host.Body.Enabled))
            {
                // Its body is off (a rigid body disabled on a shown object): it stays watched for its return.
                SetLive(c, false);
                continue;
            }
            if (!c.Built || c.ShapeDirty || host != c.Host || GeometryChanged(c, host))
            {
                Build(c, host);
            }
            else if (c.MaterialDirty)
            {
                ApplyMaterial(c);
            }
            SetLive(c, true);
            if (host == null && c.OwnBody != null && c.Transform.Version != c.OwnBodyVersion)
            {
                PushOwnBody(c);
            }
        }
        if (kept < watched.Count)
        {
            watched.RemoveRange(kept, watched.Count - kept);
        }
    }

    /// <summary>The nearest rigid body on the collider's object or a parent; walked again only when some object
    /// of the scene changed parents or the set of bodies changed (a moving collider would otherwise walk its
    /// parents at every step).</summary>
    private RigidBody? ResolveHost(Collider c)
    {
        Transform t = c.Transform;
        int hierarchy = Scene.HierarchyStamp;
        if (hierarchy == c.HostCheckHierarchy && rigidBodyStamp == c.HostCheckStamp)
        {
            return c.ResolvedHost;
        }
        RigidBody? found = null;
        for (Transform? p = t; p != null && found == null; p = p.Parent)
        {
            found = p.SceneObject.GetComponent<RigidBody>();
        }
        if (found != null && !found.Registered)
        {
            found = null;
        }
        c.HostCheckHierarchy = hierarchy;
        c.HostCheckStamp = rigidBodyStamp;
        c.ResolvedHost = found;
        return found;
    }

    /// <summary>True when the outline seen from its body's frame changed (a scale, a mirror, a child moved on its
    /// body): turning and moving alone leave it as it was.</summary>
    private static bool GeometryChanged(Collider c, RigidBody? host)
    {
        Transform t = c.Transform;
        if (host == null)
        {
            if (t.Version == c.RelativeVersion)
            {
                return false;
            }
            c.RelativeVersion = t.Version;
            Affine2 a = Affine2.FromMatrix(t.LocalToWorld);
            return !c.SameShapes(c.BuiltRelative, a.RelativeTo(a.T, a.FrameAngle()), GeometryTolerance);
        }
        Transform ht = host.Transform;
        if (t.Version == c.RelativeVersion && ht.Version == c.RelativeHostVersion)
        {
            return false;
        }
        c.RelativeVersion = t.Version;
        c.RelativeHostVersion = ht.Version;
        return !c.SameShapes(c.BuiltRelative, Relative(c, host), GeometryTolerance);
    }

    private static Affine2 Relative(Collider c, RigidBody host)
    {
        Affine2 a = Affine2.FromMatrix(c.Transform.LocalToWorld);
        Affine2 h = Affine2.FromMatrix(host.Transform.LocalToWorld);
        return a.RelativeTo(h.T, h.FrameAngle());
    }

    /// <summary>Makes the collider's fixtures on its host's body or on a static body of its own.
    /// <paramref name="switchedOff"/> readies a hidden collider: its own body is made disabled and its fixtures
    /// collide with nothing, as <see cref="SetLive"/> leaves a collider taken out.</summary>
    private void Build(Collider c, RigidBody? host, bool switchedOff = false)
    {
        RemoveFixtures(c);
        ABody target;
        Affine2 relative;
        if (host == null)
        {
            Affine2 a = Affine2.FromMatrix(c.Transform.LocalToWorld);
            float angle = a.FrameAngle();
            relative = a.RelativeTo(a.T, angle);
            AVector2 p = ShapeBuilder.ToAether(a.T);
            if (c.OwnBody == null)
            {
                c.OwnBody = world.CreateBody(p, angle, AetherBodyType.Static);
                c.OwnBody.Tag = c;
                // Disabled before its fixtures come, so that they never enter the broad phase.
                c.OwnBody.Enabled = !switchedOff;
            }
            else
            {
                c.OwnBody.SetTransformIgnoreContacts(ref p, angle);
                c.OwnBody.Enabled = !switchedOff;
            }
            c.OwnBodyVersion = c.Transform.Version;
            target = c.OwnBody;
        }
        else
        {
            if (c.OwnBody != null)
            {
                world.Remove(c.OwnBody);
                c.OwnBody = null;
            }
            relative = Relative(c, host);
            c.RelativeHostVersion = host.Transform.Version;
            target = host.Body!;
            host.MassDirty = true;
        }
        c.RelativeVersion = c.Transform.Version;

        shapes.Clear();
        c.BuildShapes(relative, shapes);
        for (int i = 0; i < shapes.Count; i++)
        {
            Fixture f = target.CreateFixture(shapes[i]);
            f.Tag = c;
            f.CollisionCategories = c.IsTrigger ? TriggerCategory : SolidCategory;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
            if (switchedOff && host != null)
            {
                f.CollidesWith = Category.None;
            }
            c.Fixtures.Add(f);
        }
        shapes.Clear();
        c.BuiltRelative = relative;
        c.Host = host;
        c.Built = true;
        c.ShapeDirty = false;
        c.MaterialDirty = false;
        c.Live = !switchedOff;
        if (!switchedOff)
        {
            touched.Add(target);
            needsNewContacts = true;
        }
    }

    private static void ApplyMaterial(Collider c)
    {
        c.MaterialDirty = false;
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            Fixture f = c.Fixtures[i];
            f.CollisionCategories = c.IsTrigger ? TriggerCategory : SolidCategory;
            f.Friction = c.Friction;
            f.Restitution = c.Restitution;
        }
    }

    private void RemoveFixtures(Collider c)
    {
        for (int i = 0; i < c.Fixtures.Count; i++)
        {
            Fixture f = c.Fixtures[i];
            f.Body?.Remove(f);
        }
        if (c.Fixtures.Count > 0 && c.Host != null)
        {
            c.Host.MassDirty = true;
        }
        c.Fixtures.Clear();
        c.Built = false;
        c.Live = false;
    }

    /// <summary>Takes a collider out of the simulation or puts it back without rebuilding it: its own static body
    /// is disabled, or its fixtures on a rigid body collide with nothing (so the body keeps its mass).</summary>
    private void SetLive(Collider c, bool live)
    {
        if (c.Live == live || !c.Built)
        {
            return;
        }
        c.Live = live;
        if (c.OwnBody != null)
        {
            if (live && c.Transform.Version != c.OwnBodyVersion)
            {
                // Moved while off (a pooled block placed anew): put in place first, so that its proxies are made
                // where they belong rather than made where it was and moved.
                PushOwnBody(c);
            }
            c.OwnBody.Enabled = live;
            if (live)
            {
                touched.Add(c.OwnBody);
            }
        }
        else
        {
            for (int i = 0; i < c.Fixtures.Count; i++)
            {
                c.Fixtures[i].CollidesWith = live ? Category.All : Category.None;
            }
            if (live && c.Host?.Body != null)
            {
                touched.Add(c.Host.Body);
            }
        }
        if (live)
        {
            needsNewContacts = true;
        }
    }

    private void PushOwnBody(Collider c)
    {
        Affine2 a = Affine2.FromMatrix(c.Transform.LocalToWorld);
        AVector2 p = ShapeBuilder.ToAether(a.T);
        c.OwnBody!.SetTransformIgnoreContacts(ref p, a.FrameAngle());
        c.OwnBodyVersion = c.Transform.Version;
        touched.Add(c.OwnBody);
        needsNewContacts = true;
    }
}
