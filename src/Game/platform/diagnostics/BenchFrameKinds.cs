using Valtorin.Engine.Core;
using Valtorin.Scenes;

namespace Valtorin.Platform.Diagnostics;

/// <summary>
/// Sorts the bench's frames so that the bytes of steady play are seen apart from those of events: a run start or
/// a revive, a death, a menu on screen, the promotion video popup playing, and the first appearance of a pooled block (its first enable steps; its
/// creation steps and its colliders' bodies are made with the pools). Watching allocates nothing once made.
/// </summary>
public sealed class BenchFrameKinds : IDisposable
{
    public enum Kind
    {
        Steady,
        RunEvent,
        Menu,
        FirstAppearance,

        /// <summary>The promotion video popup is open: its player swaps decoded pictures in.</summary>
        Video,
    }

    private readonly GameWorld world;
    // Blocks shown so far: a plain array searched by reference (a pool holds a few dozen at most), so that
    // watching never grows a table or makes a comparer. Sized to the pools once they are made (in the first
    // frame, after this is made).
    private Transform[] seen = Array.Empty<Transform>();
    private int seenCount;
    private readonly MenuManager.MenuAction onRun;
    private readonly PlayerManager.GameAction onDeath;
    private bool runEvent;
    private bool firstAppearanceLastFrame;

    public BenchFrameKinds(GameWorld world)
    {
        this.world = world;
        onRun = () => { runEvent = true; RunStarts++; };
        onDeath = () => { runEvent = true; Deaths++; };
        MenuManager.OnRestart.Subscribe(onRun);
        MenuManager.OnRevive.Subscribe(onRun);
        PlayerManager.OnGameOver.Subscribe(onDeath);
    }

    public long RunStarts { get; private set; }

    public long Deaths { get; private set; }

    /// <summary>What the frame that just ended (and the driver's turn after it) was.</summary>
    public Kind Classify()
    {
        bool first = false;
        ObstaclesControl s = world.Spawner;
        int pooled = s.blocksLight.Count + s.blocksMiddle.Count + s.blocksHard.Count;
        if (seen.Length < pooled)
        {
            Array.Resize(ref seen, pooled);
        }
        List<Transform> active = s.blocksActive;
        for (int i = 0; i < active.Count; i++)
        {
            first |= See(active[i]);
        }
        Kind kind;
        if (first || firstAppearanceLastFrame)
        {
            // The block's enable steps come at the frame after it was placed.
            kind = Kind.FirstAppearance;
        }
        else if (runEvent)
        {
            kind = Kind.RunEvent;
        }
        else if (world.Screens.PromoVideo.IsOpen)
        {
            kind = Kind.Video;
        }
        else
        {
            MenuScreens m = world.Screens;
            bool menu = m.MainUI.ActiveInHierarchy || m.StartingHelp.ActiveInHierarchy || m.PauseScreen.ActiveInHierarchy
                || m.MenuEnd.ActiveInHierarchy || m.VideoLoader.ActiveInHierarchy || GameManager.Instance.IsGameOver;
            kind = menu ? Kind.Menu : Kind.Steady;
        }
        firstAppearanceLastFrame = first;
        runEvent = false;
        return kind;
    }

    private bool See(Transform block)
    {
        for (int i = 0; i < seenCount; i++)
        {
            if (ReferenceEquals(seen[i], block))
            {
                return false;
            }
        }
        if (seenCount < seen.Length)
        {
            seen[seenCount++] = block;
        }
        return true;
    }

    public void Dispose()
    {
        MenuManager.OnRestart.Unsubscribe(onRun);
        MenuManager.OnRevive.Unsubscribe(onRun);
        PlayerManager.OnGameOver.Unsubscribe(onDeath);
    }
}
