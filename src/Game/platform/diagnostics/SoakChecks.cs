using System.Globalization;
using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// The invariants the soak checks at the end of every frame:
/// <list type="bullet">
/// <item>at most three blocks in play, no name twice, and every pooled block shown exactly when it is in play;</item>
/// <item>the camera never moves left between two run starts (a new run and a revive move it back on purpose:
/// they are seen through the restart and revive signals);</item>
/// <item>the HUD's distance text is the camera's distance;</item>
/// <item>the player and the camera stand at finite positions;</item>
/// <item>no error line that is not on the expected list.</item>
/// </list>
/// A check that holds allocates nothing but the two short texts of the distance comparison.
/// </summary>
public sealed class SoakChecks : IDisposable
{
    private readonly GameWorld world;
    private readonly LogWatch log;
    private readonly MenuManager.MenuAction onRestart;
    private readonly MenuManager.MenuAction onRevive;
    private bool runStarted = true;
    private float lastCameraX;

    public SoakChecks(GameWorld world, LogWatch log)
    {
        this.world = world;
        this.log = log;
        onRestart = () => { runStarted = true; Restarts++; };
        onRevive = () => { runStarted = true; Revives++; };
        MenuManager.OnRestart.Subscribe(onRestart);
        MenuManager.OnRevive.Subscribe(onRevive);
    }

    public long Restarts { get; private set; }

    public long Revives { get; private set; }

    /// <summary>The farthest camera x seen: the best distance of the soak.</summary>
    public float FarthestX { get; private set; }

    /// <summary>Null when every invariant holds; else the invariant and the values that break it.</summary>
    public string? Check()
    {
        string? broken = Blocks() ?? CameraAndText();
        if (broken != null)
        {
            return broken;
        }
        string? error = log.FirstUnexpectedError;
        return error == null ? null : "no unexpected error line: the log says \"" + error + "\"";
    }

    public void Dispose()
    {
        MenuManager.OnRestart.Unsubscribe(onRestart);
        MenuManager.OnRevive.Unsubscribe(onRevive);
    }

    private string? Blocks()
    {
        ObstaclesControl s = world.Spawner;
        List<Transform> active = s.blocksActive;
        if (active.Count > 3)
        {
            return "at most three blocks in play: " + active.Count + " are (" + Names(active) + ")";
        }
        for (int i = 0; i < active.Count; i++)
        {
            if (!active[i].SceneObject.ActiveSelf)
            {
                return "a block in play is shown: " + active[i].SceneObject.Name + " is listed but hidden";
            }
            for (int j = i + 1; j < active.Count; j++)
            {
                if (active[i].SceneObject.Name == active[j].SceneObject.Name)
                {
                    return "no block name twice in play: " + Names(active);
                }
            }
        }
        return Pool(s.blocksLight, active) ?? Pool(s.blocksMiddle, active) ?? Pool(s.blocksHard, active);
    }

    private static string? Pool(List<Transform> pool, List<Transform> active)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            Transform b = pool[i];
            if (b.SceneObject.ActiveSelf && !active.Contains(b))
            {
                return "a shown block is in play: " + b.SceneObject.Name + " is shown but not listed (in play: " + Names(active) + ")";
            }
        }
        return null;
    }

    private string? CameraAndText()
    {
        Vector3 cam = world.Camera.Transform.Position;
        Vector3 player = world.Player.Transform.Position;
        if (!float.IsFinite(cam.X) || !float.IsFinite(cam.Y) || !float.IsFinite(player.X) || !float.IsFinite(player.Y))
        {
            return "finite positions: camera " + cam + ", player " + player;
        }
        bool started = runStarted;
        runStarted = false;
        if (!started && cam.X < lastCameraX)
        {
            return "the camera never moves left during a run: x went from " + F(lastCameraX) + " to " + F(cam.X)
                + " with no new run or revive in between";
        }
        lastCameraX = cam.X;
        FarthestX = MathF.Max(FarthestX, cam.X);
        // A run start or a revive made after the HUD's step of this frame (a tap on the end menu) moves the camera
        // after the text was written; the text follows at the next frame.
        if (!started)
        {
            string text = world.Screens.Distance.Text;
            string expected = DistanceText.Format(DistanceText.Distance(cam.X));
            if (text != expected)
            {
                return "the HUD distance is the camera's: it shows \"" + text + "\", camera x " + F(cam.X) + " gives \"" + expected + "\"";
            }
        }
        return null;
    }

    private static string Names(List<Transform> blocks)
    {
        var names = new string[blocks.Count];
        for (int i = 0; i < blocks.Count; i++)
        {
            names[i] = blocks[i].SceneObject.Name;
        }
        return string.Join(", ", names);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}
