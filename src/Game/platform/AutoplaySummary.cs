using System.Globalization;
using Valtorin.Engine.Core;
using Valtorin.Scenes;

namespace Valtorin.Platform;

/// <summary>
/// What an autoplayed session did, as one line: <c>summary: frames=N distance=D best=B coins=C deaths=K</c>.
/// D is the longest distance reached in any of its runs, B the stored best, C the coin balance, K the runs that
/// ended in a death (an enemy death that then falls below the field counts once).
/// </summary>
public sealed class AutoplaySummary : IDisposable
{
    private readonly GameWorld world;
    private readonly PlayerManager.GameAction onGameOver;
    private readonly MenuManager.MenuAction onRunStart;
    private bool deadThisRun;

    public AutoplaySummary(GameWorld world)
    {
        this.world = world;
        onGameOver = OnGameOver;
        onRunStart = OnRunStart;
        PlayerManager.OnGameOver.Subscribe(onGameOver);
        MenuManager.OnRestart.Subscribe(onRunStart);
        MenuManager.OnRevive.Subscribe(onRunStart);
    }

    public long Frames { get; private set; }

    public int Deaths { get; private set; }

    public float BestDistance { get; private set; }

    /// <summary>True once the end menu is up: a run has ended.</summary>
    public bool RunEnded => world.Screens.MenuEnd.ActiveSelf;

    /// <summary>After every frame.</summary>
    public void RecordFrame()
    {
        Frames++;
        float d = DistanceText.Distance(world.Camera.Transform.Position.X);
        if (d > BestDistance)
        {
            BestDistance = d;
        }
    }

    public string Line()
    {
        Scene s = world.Scene;
        float stored = s.Settings.GetFloat(GameManager.Instance.HIGH_SCORE_PREFS);
        int coins = s.Settings.GetInt(GameManager.Instance.COINS_AMOUNT_PREFS);
        return string.Create(CultureInfo.InvariantCulture,
            $"summary: frames={Frames} distance={DistanceText.Format(BestDistance)} best={DistanceText.Format(stored)} coins={coins} deaths={Deaths}");
    }

    public void Dispose()
    {
        PlayerManager.OnGameOver.Unsubscribe(onGameOver);
        MenuManager.OnRestart.Unsubscribe(onRunStart);
        MenuManager.OnRevive.Unsubscribe(onRunStart);
    }

    private void OnGameOver()
    {
        if (!deadThisRun)
        {
            deadThisRun = true;
            Deaths++;
        }
    }

    private void OnRunStart() => deadThisRun = false;
}
