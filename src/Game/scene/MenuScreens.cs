using Valtorin.Engine.Core;
using Valtorin.Engine.UI;

namespace Valtorin.Scenes;

/// <summary>The screens and the buttons that other parts (the bot, the Back key, tests) press.</summary>
public sealed class MenuScreens
{
    public SceneObject MainUI { get; set; } = null!;
    public SceneObject SettingPanel { get; set; } = null!;
    public SceneObject StartingHelp { get; set; } = null!;
    public SceneObject Hud { get; set; } = null!;
    public SceneObject Tutorial { get; set; } = null!;
    public SceneObject PauseScreen { get; set; } = null!;
    public SceneObject VideoLoader { get; set; } = null!;
    public SceneObject MenuEnd { get; set; } = null!;
    public SceneObject CrossPromo { get; set; } = null!;
    public SceneObject RateUs { get; set; } = null!;
    public SceneObject CheckInternetConnection { get; set; } = null!;
    public SceneObject Logo { get; set; } = null!;
    public UiButton PlayButton { get; set; } = null!;
    public UiButton QuitButton { get; set; } = null!;
    public UiButton PauseButton { get; set; } = null!;
    public UiButton ResumeButton { get; set; } = null!;
    public UiButton PauseHomeButton { get; set; } = null!;
    public UiButton PlayAgainButton { get; set; } = null!;
    public UiButton ReviveButton { get; set; } = null!;
    public UiButton GameOverHomeButton { get; set; } = null!;
    public UiButton StartingHelpCloseButton { get; set; } = null!;
    public UiLabel Distance { get; set; } = null!;
    public UiLabel Coins { get; set; } = null!;
    public UiLabel ScoreEnd { get; set; } = null!;
    public UiLabel HighScoreEnd { get; set; } = null!;
    public StreamVideo PromoVideo { get; set; } = null!;
    public UiButton PromoVideoButton { get; set; } = null!;
}
