/*
 * Serves the physics tests as a recorder: the engine's callbacks append a name to one shared event
 * list and a frame number to a list per kind, and the counts are read from those lists. Events
 * keeps the order across kinds, while the frame lists tell when something happened.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.Engine.Tests.Physics;

/// <summary>Records the contact calls its object receives, with the frame they came in, and can run a test's
/// reaction inside a call.</summary>
internal sealed class ContactLog : Component
{
    public List<string> Events { get; private set; } = new();

    public List<long> BeginFrames { get; private set; } = new();

    public List<long> StayFrames { get; private set; } = new();

    public List<long> EnterFrames { get; private set; } = new();

    public Contact LastBegin { get; private set; }

    public Action<Contact>? OnBegin { get; set; }

    public bool ThrowOnBegin { get; set; }

    public int Begins => BeginFrames.Count;

    public int Stays => StayFrames.Count;

    public int Enters => EnterFrames.Count;

    /// <summary>
    /// New lists give the copy a record of its own that starts empty. With shared lists, events of
    /// the copy would also count for the original.
    /// </summary>
    protected internal override void OnCopied(Component original)
    {
        Events = new();
        BeginFrames = new();
        StayFrames = new();
        EnterFrames = new();
    }

    /// <summary>
    /// Recording comes first, so the begin is counted even when the handler then throws or its
    /// reaction destroys objects. With ThrowOnBegin set, OnBegin is not reached.
    /// </summary>
    protected internal override void OnContactBegin(in Contact contact)
    {
        Events.Add("begin:" + contact.OtherObject.Name);
        BeginFrames.Add(Time.FrameCount);
        LastBegin = contact;
        if (ThrowOnBegin)
        {
            throw new InvalidOperationException("handler fault");
        }
        OnBegin?.Invoke(contact);
    }

    protected internal override void OnContactStay(in Contact contact)
    {
        Events.Add("stay:" + contact.OtherObject.Name);
        StayFrames.Add(Time.FrameCount);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add("enter:" + other.SceneObject.Name);
        EnterFrames.Add(Time.FrameCount);
    }
}
