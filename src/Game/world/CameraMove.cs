using System.Numerics;
using Valtorin.Engine.Core;

namespace Valtorin;

/// <summary>
/// Follows the player: right at once, up with smoothing once the player is more than 3 above, down only while
/// swinging. It never moves left, so its x is the farthest point of the run: the distance.
/// </summary>
public sealed class CameraMove : Component
{
    public const float Depth = -16.72f;

    public Vector3 velocity;
    public Transform? player;

    protected override void OnCreate() => GameManager.Instance.MainCamera = Transform;

    protected override void OnStart()
    {
        // A desktop screen does not sleep while a window is drawing; nothing to switch off here.
        player ??= GameManager.Instance.Player;
    }

    protected override void OnUpdate()
    {
        if (player == null)
        {
            return;
        }
        Vector3 p = player.Position;
        float dt = Time.DeltaTime;
        Vector3 c = Transform.Position;
        if (p.Y > c.Y + 3f)
        {
            c = new Vector3(c.X, GameMath.SmoothDamp(c.Y, p.Y - 0.1f, ref velocity.Y, 1f, dt), Depth);
            Transform.Position = c;
        }
        if (p.X > c.X)
        {
            c = new Vector3(p.X, c.Y, Depth);
            Transform.Position = c;
        }
        if (PlayerManager.swing && p.Y <= c.Y - 2f)
        {
            c = new Vector3(c.X, GameMath.SmoothDamp(c.Y, p.Y, ref velocity.Y, 1f, dt), Depth);
            Transform.Position = c;
        }
    }
}
