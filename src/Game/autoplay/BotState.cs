using Valtorin.Engine.Core;
using Valtorin.Engine.Physics;
using Valtorin.Scenes;

namespace Valtorin.Autoplay;

/// <summary>Reads the player, its rope and the camera out of the scene into the model's state.</summary>
internal static class BotState
{
    /// <param name="frame">Frames since the view was built: the state's place in the view's tables.</param>
    /// <param name="jump1">Frames ago of the last jump the bot asked for (large when none).</param>
    /// <param name="jump2">Frames ago of the one before.</param>
    public static SimState Read(GameWorld world, CourseView view, PlayerSim sim, int frame, int jump1 = 100000, int jump2 = 100000)
    {
        PlayerManager pm = world.PlayerManager;
        Transform t = world.Player.Transform;
        System.Numerics.Vector3 p = t.Position;
        System.Numerics.Vector2 v = pm.playerRigidBody.Velocity;
        System.Numerics.Vector3 cam = world.Camera.Transform.Position;
        CameraMove? cm = world.Camera.GetComponent<CameraMove>();
        var s = new SimState
        {
            X = p.X,
            Y = p.Y,
            PrevX = p.X,
            PrevY = p.Y,
            Vx = v.X,
            Vy = v.Y,
            GravityScale = pm.playerRigidBody.GravityScale,
            CamX = cam.X,
            CamY = cam.Y,
            CamVy = cm?.velocity.Y ?? 0f,
            Count = pm.count,
            Walk = pm.walk,
            Rope = -1,
            OffRope = -1,
            OffUntil = -1,
            Frame = frame,
            Jump1 = frame - Math.Min(jump1, 100000),
            Jump2 = frame - Math.Min(jump2, 100000),
        };
        sim.Gravity = world.Scene.Physics.Gravity.Y;
        sim.JumpX = pm.xShift;
        sim.JumpY = pm.yShift;

        if (t.Parent != null)
        {
            s.Rope = view.IndexOfRope(t.Parent.SceneObject);
            s.Vx = s.Vy = 0f;
        }
        if (pm.tmp != null)
        {
            int off = view.IndexOfRope(pm.tmp);
            PolygonCollider? grip = pm.tmp.GetComponent<PolygonCollider>();
            if (off >= 0 && grip != null && !grip.Enabled)
            {
                // Its collider comes back when the second of a jump made since is up (the earliest of them).
                view.RopeEnabled[off] = true;
                s.OffRope = off;
                int until = int.MaxValue;
                if (s.Jump1 + 60 >= frame)
                {
                    until = s.Jump1 + 60;
                }
                if (s.Jump2 + 60 >= frame)
                {
                    until = Math.Min(until, s.Jump2 + 60);
                }
                s.OffUntil = until == int.MaxValue ? frame : until;
            }
        }
        InitTouches(view, ref s);
        return s;
    }

    /// <summary>Boxes touched now count as old contacts, except a stone met while coming down after a jump:
    /// its landing is still to come.</summary>
    private static void InitTouches(CourseView view, ref SimState s)
    {
        int n = 0;
        for (int b = 0; b < view.BoxCount && n < 4; b++)
        {
            if (view.BoxMinX[b] > s.X + PlayerSim.HalfWidth + 0.01f || view.BoxMaxX[b] < s.X - PlayerSim.HalfWidth - 0.01f
                || view.BoxMinY[b] > s.Y + PlayerSim.Top + 0.01f || view.BoxMaxY[b] < s.Y - PlayerSim.Bottom - 0.01f)
            {
                continue;
            }
            bool pendingLanding = !view.BoxIsWall[b] && !s.Walk && s.Vy < -0.01f;
            if (pendingLanding)
            {
                continue;
            }
            switch (n)
            {
                case 0: s.Touch0 = b; break;
                case 1: s.Touch1 = b; break;
                case 2: s.Touch2 = b; break;
                default: s.Touch3 = b; break;
            }
            n++;
            if (view.BoxIsWall[b] && s.X < (view.BoxMinX[b] + view.BoxMaxX[b]) * 0.5f && s.Y - PlayerSim.Bottom < view.BoxMaxY[b] - 0.06f)
            {
                s.AtWall = true;
            }
        }
        s.TouchCount = n;
    }
}
