using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin.PhysicsBench;

/// <summary>Counts the contact calls of its object, as a game handler would receive them.</summary>
internal sealed class ContactTally : Component
{
    public static long Begins { get; private set; }

    public static long Stays { get; private set; }

    public static long Enters { get; private set; }

    protected override void OnContactBegin(in Contact contact) => Begins++;

    protected override void OnContactStay(in Contact contact) => Stays++;

    protected override void OnTriggerEnter(Collider other) => Enters++;
}
