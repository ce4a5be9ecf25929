using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;

namespace Valtorin;

/// <summary>A marker: remembers itself and whether the player has touched it. Nothing reads either.</summary>
public sealed class DestroyPlayer : Component
{
    public static DestroyPlayer? instance;

    public bool canJump;

    protected override void OnCreate() => instance = this;

    protected override void OnContactBegin(in Contact contact)
    {
        if (contact.OtherObject.Tag == "Player")
        {
            canJump = true;
        }
    }
}
