/*
 * Checks values that must hold once set: the settings seeded by the first launch, the holder that
 * PersistentSingleton makes on demand, and the first price given to a character. The launch test
 * runs two fixtures in turn on one directory, so the second starts from what the first stored.
 */
using Valtorin.Engine.Core;

namespace Valtorin.Game.Tests.Core;

public class GameStateTests
{
    [Fact]
    public void First_launch_seeds_the_store_once_and_a_second_launch_keeps_what_the_player_chose()
    {
        string dir = Directory.CreateTempSubdirectory("launch").FullName;
        using (var first = new GameFixture(dir))
        {
            first.Step();
            Assert.Contains("IS_TUTORIAL_DONE_PREFS False", first.Sink.Lines.Select(l => l.Text));
            Assert.Equal(1, first.Settings.GetInt("SessionCount"));
            Assert.Equal(1, first.Settings.GetInt("IsSoundOn"));
            Assert.Equal(1, first.Settings.GetInt("IsMusicOn"));
            Assert.Equal(0, first.Settings.GetInt("isTutorialDone"));
            Assert.Equal(1, first.Settings.GetInt("count"));
            first.Settings.SetInt("IsSoundOn", 0); // the player switched sound off
            // Written out before the second fixture opens the same directory.
            first.Settings.Flush();
        }
        using (var second = new GameFixture(dir))
        {
            second.Step();
            // The first launch logged this line, so its absence shows that the seeding was
            // skipped, while count still rises from 1 to 2.
            Assert.DoesNotContain(second.Sink.Lines, l => l.Text.StartsWith("IS_TUTORIAL_DONE_PREFS", StringComparison.Ordinal));
            Assert.Equal(1, second.Settings.GetInt("SessionCount"));
            Assert.Equal(0, second.Settings.GetInt("IsSoundOn"));
            Assert.Equal(2, second.Settings.GetInt("count"));
        }
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void The_accessor_makes_a_hidden_holder_when_the_scene_has_none_and_returns_it_after()
    {
        // An instance left from an earlier test could be returned in place of a new holder, so the
        // statics are cleared first.
        GameFixture.ResetStatics();
        var scene = new Scene();
        try
        {
            Orphan a = Orphan.Instance;
            Orphan b = Orphan.Instance;
            Assert.Same(a, b);
            Assert.True(a.SceneObject.IsHiddenHolder);
            Assert.True(a.SceneObject.SurvivesSceneLoads);
        }
        finally
        {
            scene.Close();
        }
    }

    [Fact]
    public void Init_limit_keeps_the_first_price()
    {
        using var g = new GameFixture();
        GameManager gm = GameManager.Instance;
        gm.InitLimit("Panda", 50);
        gm.InitLimit("Panda", 90);
        Assert.Equal(50, gm.coinLimitForCharacters["Panda"]);
    }

    /// <summary>
    /// Declared only for the accessor test, so no scene contains one and the accessor has to create
    /// it.
    /// </summary>
    private sealed class Orphan : PersistentSingleton<Orphan>
    {
    }
}
