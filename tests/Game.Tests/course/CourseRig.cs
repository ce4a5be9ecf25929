using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Course;

/// <summary>
/// Puts one block in front of the bot the way the spawner would: a calm block to start from, then the block under
/// test placed at the camera's height plus 2 plus the rise, with the camera as low or as high as play can leave it.
/// The spawner goes on placing blocks after it as usual.
/// </summary>
internal static class CourseRig
{
    /// <summary>The calm block the player starts on, and where its last stone's top is (its local height).</summary>
    public const string Runway = "BlockLight1";
    public const float RunwayExitTop = 1.0f;

    /// <summary>Where on the runway's last stone the player starts (local x).</summary>
    public const float RunwayStartX = 3.0f;

    /// <summary>How high a double jump lifts the player's centre above the stone it left.</summary>
    public const float DoubleJumpRise = 2.27f;

    public sealed record Result(bool Passed, bool Died, int Frames, string Detail);

    /// <summary>Gets a fresh scene to the point where a run is under way, pressing the menus as a player does.
    /// The bot is stopped before its first move, so the player still floats at its start.</summary>
    public static void StartRun(GameWorld w, Autoplayer bot, int maxFrames = 400)
    {
        MenuScreens s = w.Screens;
        for (int i = 0; i < maxFrames; i++)
        {
            w.Scene.Step();
            if (!s.MainUI.ActiveInHierarchy && !s.StartingHelp.ActiveInHierarchy && !s.MenuEnd.ActiveInHierarchy && s.Hud.ActiveInHierarchy)
            {
                return;
            }
            bot.AfterFrame();
        }
        throw new InvalidOperationException("the run did not start");
    }

    /// <summary>
    /// Clears the course and lays the runway at (<paramref name="baseX"/>, y) and the block under test after it.
    /// The camera's x picks the rise (below 100: 0; above 500: 2.5). A low camera is one that did not climb since
    /// the runway was placed; a high one followed a double jump from the runway's last stone.
    /// Returns the block under test.
    /// </summary>
    public static Transform Lay(GameWorld w, string block, ObstaclesControl.BlockMode mode, float baseX, bool cameraHigh)
    {
        ObstaclesControl sp = w.Spawner;
        for (int i = 0; i < sp.blocksActive.Count; i++)
        {
            sp.blocksActive[i].SceneObject.SetActive(false);
        }
        sp.blocksActive.Clear();
        Transform cam = w.Camera.Transform;
        float rise = ObstaclesControl.Rise(baseX - 6f);
        float lowCam = 0f;
        float runwayY = lowCam + 2f + rise;
        cam.Position = new Vector3(baseX - 6f, lowCam, CameraMove.Depth);
        sp.lastBlockX = baseX - 13f;
        sp.lastBlockY = runwayY - rise;
        sp.ObjNeedAdd(ObstaclesControl.BlockMode.Light, Runway);
        float camY = cameraHigh ? runwayY + RunwayExitTop + 0.4f + DoubleJumpRise - 3f : lowCam;
        cam.Position = new Vector3(baseX - 6f, camY, CameraMove.Depth);
        sp.LastBlockY();
        sp.ObjNeedAdd(mode, block);
        Transform placed = sp.blocksActive[^1];
        if (placed.SceneObject.Name != block)
        {
            throw new InvalidOperationException($"{block} was not placed");
        }
        // The player starts on the runway's last stone, as if it had walked there.
        Transform player = w.Player.Transform;
        player.Position = new Vector3(baseX + RunwayStartX, runwayY + RunwayExitTop + 0.4f, 0f);
        w.PlayerManager.playerRigidBody.Velocity = Vector2.Zero;
        return placed;
    }

    /// <summary>Lays the block and lets a fresh bot play until it is past the block, dies, or runs out of time.</summary>
    public static Result CrossBlock(GameWorld w, ScriptedInput input, string block, ObstaclesControl.BlockMode mode, float baseX,
        bool cameraHigh, int delayFrames = 0, int maxFrames = 900, Action<int, Autoplayer>? onFrame = null)
    {
        var bot = new Autoplayer(w, input);
        StartRun(w, bot);
        Transform b = Lay(w, block, mode, baseX, cameraHigh);
        for (int i = 0; i < delayFrames; i++)
        {
            // The movers run on while the player floats at its start.
            w.Scene.Step();
        }
        float goal = b.Position.X + 8f;
        for (int f = 0; f < maxFrames; f++)
        {
            w.Scene.Step();
            bot.AfterFrame();
            onFrame?.Invoke(f, bot);
            Vector3 p = w.Player.Transform.Position;
            if (GameManager.Instance.IsGameOver || w.PlayerManager.playerDied)
            {
                return new Result(false, true, f, $"died at local ({p.X - b.Position.X:F2}, {p.Y - b.Position.Y:F2}), {bot.Frame - bot.LastSafePlan} frames after the last safe plan");
            }
            if (p.X > goal)
            {
                return new Result(true, false, f, "");
            }
        }
        Vector3 q = w.Player.Transform.Position;
        return new Result(false, false, maxFrames, $"stalled at local ({q.X - b.Position.X:F2}, {q.Y - b.Position.Y:F2})");
    }
}
