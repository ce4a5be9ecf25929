using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Logging;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ContactListHead = nkast.Aether.Physics2D.Dynamics.Contacts.ContactListHead;
using NVector2 = System.Numerics.Vector2;

namespace Valtorin.Engine.Physics;

/// <summary>
/// Reads the touching pairs out of the world after a step, compares them with the pairs of the step before, and
/// delivers triggers entered, then contacts begun, then contacts persisting, each in collider-id order, to every
/// component of both sides' objects (and of the rigid body's object when the collider sits on a child).
/// Buffers are reused; nothing allocates unless a buffer has to grow.
/// </summary>
internal sealed class ContactDispatcher
{
    private readonly List<Component> receivers = new(16);
    private ContactRecord[] current = new ContactRecord[256];
    private ContactRecord[] previous = new ContactRecord[256];
    private int currentCount;
    private int previousCount;

    public ContactDispatcher()
    {
        // The runtime makes the sort's helper for a record type on its first sort of two or more (24 bytes, in the
        // middle of play); sorting two blank records here makes it with the world.
        Array.Sort(current, 0, 2);
    }

    /// <summary>Touching pairs found after the last step (deduplicated), for tests.</summary>
    internal int PairCount => currentCount;

    /// <summary>Copies this step's touching pairs and classifies them against the last step's.</summary>
    public void Collect(World world)
    {
        (previous, current) = (current, previous);
        previousCount = currentCount;
        currentCount = 0;

        ContactListHead head = world.ContactList;
        for (AContact c = head.Next; c != head; c = c.Next)
        {
            // Trigger contacts are touching but switched off; see PhysicsWorld.TriggerCategory.
            if (!c.IsTouching)
            {
                continue;
            }
            Fixture fa = c.FixtureA;
            Fixture fb = c.FixtureB;
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb || ca == cb)
            {
                continue;
            }
            bool trigger = PhysicsWorld.IsTriggerFixture(fa) || PhysicsWorld.IsTriggerFixture(fb);
            NVector2 normalAtoB = default;
            NVector2 point = default;
            if (!trigger)
            {
                c.GetWorldManifold(out AVector2 n, out FixedArray2<AVector2> points);
                normalAtoB = ShapeBuilder.ToNumerics(n);
                point = c.Manifold.PointCount >= 2
                    ? (ShapeBuilder.ToNumerics(points[0]) + ShapeBuilder.ToNumerics(points[1])) * 0.5f
                    : ShapeBuilder.ToNumerics(points[0]);
            }
            bool aIsLo = ca.PhysicsId < cb.PhysicsId;
            Collider lo = aIsLo ? ca : cb;
            Collider hi = aIsLo ? cb : ca;
            if (currentCount == current.Length)
            {
                Array.Resize(ref current, current.Length * 2);
            }
            current[currentCount++] = new ContactRecord
            {
                Key = ((long)lo.PhysicsId << 32) | (uint)hi.PhysicsId,
                Lo = lo,
                Hi = hi,
                IsTrigger = trigger,
                NormalForLo = aIsLo ? -normalAtoB : normalAtoB,
                Point = point,
            };
        }

        Array.Sort(current, 0, currentCount);
        Deduplicate();
        Classify();
    }

    /// <summary>Delivery, after the step: the world is unlocked, so handlers may change anything.</summary>
    public void Deliver()
    {
        DeliverPass(ContactKind.TriggerEnter);
        DeliverPass(ContactKind.Begin);
        DeliverPass(ContactKind.Stay);
    }

    private static bool WasInterrupted(Collider c) => c.Interrupted || (c.Host != null && c.Host.Interrupted);

    private void Deduplicate()
    {
        // A collider split into several convex parts can touch the same collider more than once; keep the first.
        int write = 0;
        for (int read = 0; read < currentCount; read++)
        {
            if (write > 0 && current[write - 1].Key == current[read].Key)
            {
                continue;
            }
            current[write++] = current[read];
        }
        Array.Clear(current, write, currentCount - write);
        currentCount = write;
    }

    private void Classify()
    {
        int j = 0;
        for (int i = 0; i < currentCount; i++)
        {
            ref ContactRecord r = ref current[i];
            while (j < previousCount && previous[j].Key < r.Key)
            {
                j++;
            }
            bool wasTouching = j < previousCount && previous[j].Key == r.Key && !WasInterrupted(r.Lo) && !WasInterrupted(r.Hi);
            r.Kind = r.IsTrigger
                ? (wasTouching ? ContactKind.None : ContactKind.TriggerEnter)
                : (wasTouching ? ContactKind.Stay : ContactKind.Begin);
        }
        // The old buffer keeps references to colliders only until the next swap; clearing lets destroyed ones go.
        Array.Clear(previous, 0, previousCount);
    }

    private void DeliverPass(ContactKind kind)
    {
        for (int i = 0; i < currentCount; i++)
        {
            ContactRecord r = current[i];
            if (r.Kind != kind)
            {
                continue;
            }
            if (kind == ContactKind.TriggerEnter)
            {
                DeliverToSide(r.Lo, kind, default, r.Hi);
                DeliverToSide(r.Hi, kind, default, r.Lo);
            }
            else
            {
                DeliverToSide(r.Lo, kind, new Contact(r.Lo, r.Hi, r.NormalForLo, r.Point), r.Hi);
                DeliverToSide(r.Hi, kind, new Contact(r.Hi, r.Lo, -r.NormalForLo, r.Point), r.Lo);
            }
        }
    }

    private void DeliverToSide(Collider side, ContactKind kind, in Contact contact, Collider other)
    {
        SceneObject own = side.SceneObject;
        DeliverToObject(own, kind, contact, other);
        SceneObject? bodyObject = side.Host?.SceneObject;
        if (bodyObject != null && bodyObject != own)
        {
            DeliverToObject(bodyObject, kind, contact, other);
        }
    }

    private void DeliverToObject(SceneObject target, ContactKind kind, in Contact contact, Collider other)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }
        // A handler may add or destroy components of this very object; walk a copy of the list.
        receivers.Clear();
        for (int i = 0; i < target.ComponentCount; i++)
        {
            receivers.Add(target.GetComponentAt(i));
        }
        for (int i = 0; i < receivers.Count; i++)
        {
            Component c = receivers[i];
            // Disabled components hear contacts too, so that a contact can switch them on; destroyed ones,
            // ones hidden earlier in this pass and ones added during it (not yet created) do not.
            if (c.IsDestroyed || !c.Created || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case ContactKind.Begin:
                        c.OnContactBegin(contact);
                        break;
                    default:
                        c.OnContactStay(contact);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c, kind == ContactKind.TriggerEnter ? "OnTriggerEnter" : kind == ContactKind.Begin ? "OnContactBegin" : "OnContactStay");
            }
        }
        receivers.Clear();
    }
}
