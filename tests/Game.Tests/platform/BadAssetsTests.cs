using Valtorin.Engine.Audio;

namespace Valtorin.Game.Tests.Platform;

/// <summary>The game's own asset files, some swapped for files that are not what they claim: the scene still
/// starts and plays, each bad file is one error line, and the game goes on without it.</summary>
public sealed class BadAssetsTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("bad-assets").FullName;

    public BadAssetsTests()
    {
        string source = Path.Combine(AppContext.BaseDirectory, "Assets");
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_malformed_sound_and_a_picture_that_reaches_outside_are_refused_and_play_goes_on()
    {
        // A fmt chunk that says it runs past the end of the file.
        File.WriteAllBytes(Path.Combine(root, "Sounds", "jump.wav"), System.Text.Encoding.Latin1.GetBytes("RIFF\x20\0\0\0WAVEfmt \xff\xff\xff\xff\x01\0\x01\0"));
        File.WriteAllText(Path.Combine(root, "Art", "Scenery", "background.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><image href=\"/etc/hostname\" width=\"100\" height=\"100\"/></svg>");

        using var g = new GameFixture(assetRoot: root);
        g.World.StartScreen.playButtonClicked();
        g.World.Screens.StartingHelpCloseButton.Click();
        g.Step(2);
        g.Player.JumpRight(); // the jump sound is the refused one
        g.StepUntil(() => g.Player.walk, 300, "landing");
        g.Step(60);

        Assert.Equal(2, g.Sink.Errors.Count);
        Assert.Contains(g.Sink.Errors, e => e.Contains("jump.wav"));
        Assert.Contains(g.Sink.Errors, e => e.Contains("background.svg"));
        Assert.Null(g.World.Managers.GetComponent<AudioManager>()!.soundJump);
        Assert.True(g.Player.Transform.Position.X > -4f, "the player did not play on"); // it starts at x -5
    }
}
