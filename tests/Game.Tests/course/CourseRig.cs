using System.Numerics;
using Valtorin.Autoplay;
using Valtorin.Engine.Core;
using Valtorin.Engine.Input;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Course;

/// <summary>
/// Puts one block in front of the bot the way the spawner would: a calm block to start from, then the block under
/// test laid by <see cref="BlockRig"/>; the spawner goes on placing blocks after it as usual.
/// </summary>
internal static class CourseRig
{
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

    public static Transform Lay(GameWorld w, string block, ObstaclesControl.BlockMode mode, float baseX, bool cameraHigh) =>
        BlockRig.Lay(w, block, mode, baseX, cameraHigh);

    /// <summary>Lays the block and lets a fresh bot play until it is past the block, dies, or runs out of time.</summary>
    public static Result CrossBlock(GameWorld w, ScriptedInput input, string block, ObstaclesControl.BlockMode mode, float baseX,
        bool cameraHigh, int delayFrames = 0, int maxFrames = 900, Action<int, Autoplayer>? onFrame = null, PersonTiming? timing = null)
    {
        var bot = new Autoplayer(w, input) { Timing = timing ?? PersonTiming.Exact };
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
