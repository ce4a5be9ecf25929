/*
 * Checks the characters screen of a built game through its settings store and buttons. A test
 * writes a coin balance or a selected name, opens the screen and reads back the cards' sprites,
 * button states and colours. The balance has to be set before Open, because a card's look is
 * worked out at the opening. AddCard supplies cards the scene lacks, for unpriced and doubled
 * names, and the last two tests follow the choice onto the player.
 */
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using Valtorin.Scenes;

namespace Valtorin.Game.Tests.Ui;

/// <summary>The characters screen: prices against the coin balance, the selected tint, the menu's opening and closing,
/// and the chosen animal on the player.</summary>
public sealed class CharactersTests : IDisposable
{
    private readonly GameFixture g = new();

    /// <summary>
    /// After these two frames the price table is filled and Fox is stored as the selection; tests
    /// rely on both without stepping further.
    /// </summary>
    public CharactersTests() => g.Step(2);

    public void Dispose() => g.Dispose();

    private MenuManager Menu => g.World.Menu;

    /// <summary>
    /// Goes by the scene object's name, so cards from AddCard, whose names start with Extra, do not
    /// give Single a second match.
    /// </summary>
    private Character Card(string name) => Menu.characterSripts.Single(c => c.SceneObject.Name == "Character" + name);

    private bool Tinted(Character c) => c.imageBtn!.Color == Menu.selectedColor;

    private void Open()
    {
        g.World.Screens.CharacterButton.Click();
        g.Step();
    }

    /// <summary>
    /// No run has been played, so the end menu is switched on by hand; opening the screen hides it
    /// and closing brings it back.
    /// </summary>
    [Fact]
    public void The_game_fills_the_price_table_and_the_end_menu_opens_and_closes_the_screen()
    {
        Assert.Equal(new Dictionary<string, int> { ["Fox"] = 0, ["Panda"] = 50, ["Frog"] = 150 }, GameManager.Instance.coinLimitForCharacters);
        g.World.Screens.MenuEnd.SetActive(true);
        Open();
        Assert.False(g.World.Screens.MenuEnd.ActiveSelf);
        Assert.True(g.World.Screens.MenuCharacters.ActiveSelf);
        Assert.Equal("Fox", Menu.txtCompCharacterName!.Text);

        g.World.Screens.CloseCharactersButton.Click();
        Assert.True(g.World.Screens.MenuEnd.ActiveSelf);
        Assert.False(g.World.Screens.MenuCharacters.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of each price. At 50 coins the panda's 50 is reached and the
    /// frog's 150 is not, while the fox costs 0 and is available even with no coins.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(49, false, false)]
    [InlineData(50, true, false)]
    [InlineData(149, true, false)]
    [InlineData(150, true, true)]
    [InlineData(151, true, true)]
    public void A_balance_that_reaches_the_price_makes_an_animal_available(int coins, bool panda, bool frog)
    {
        g.Settings.SetInt("CoinsAmount", coins);
        Open();
        foreach ((string name, bool available) in new[] { ("Fox", true), ("Panda", panda), ("Frog", frog) })
        {
            Character c = Card(name);
            Assert.True(available == c.btnScript!.Enabled, $"{name} at {coins} coins");
            Assert.Same(available ? c.characterInColor : c.characterBlackWhite, c.imageCharacter!.Sprite);
            Assert.Equal(available ? 1 : 0, g.Settings.GetInt(name));
        }
        Assert.Equal(coins, g.Settings.GetInt("CoinsAmount")); // nothing is spent
    }

    /// <summary>
    /// With 60 coins the panda's price of 50 is met and its flag is stored. With 10 the card is
    /// locked again, although the flag still reads 1.
    /// </summary>
    [Fact]
    public void The_look_follows_the_balance_at_every_opening()
    {
        g.Settings.SetInt("CoinsAmount", 60);
        Open();
        Assert.True(Card("Panda").btnScript!.Enabled);
        g.Settings.SetInt("CoinsAmount", 10);
        Open();
        Assert.False(Card("Panda").btnScript!.Enabled);
        Assert.Equal(1, g.Settings.GetInt("Panda")); // written, not consulted
    }

    [Fact]
    public void A_name_missing_from_the_price_table_keeps_the_scenes_look()
    {
        Character extra = AddCard("Monkey");
        UiImage picture = extra.Transform.GetChild(0).SceneObject.GetComponent<UiImage>()!;
        Sprite? scenePicture = picture.Sprite;
        // Switched off beforehand, so that an opening which enabled the unpriced card would be
        // noticed.
        extra.GetComponent<UiButton>()!.Enabled = false;
        Open();
        Assert.Same(scenePicture, picture.Sprite);
        Assert.False(extra.btnScript!.Enabled);
        Assert.False(g.Settings.HasKey("Monkey"));
    }

    [Fact]
    public void With_no_stored_selection_no_button_is_tinted()
    {
        // The launch has already stored Fox, so the key is removed to get a state without a
        // selection.
        g.Settings.DeleteKey("CharacterSelect");
        Open();
        Assert.DoesNotContain(Menu.characterSripts, Tinted);
        Assert.Equal("", Menu.txtCompCharacterName!.Text);
    }

    [Fact]
    public void Selecting_tints_that_button_and_untints_every_other_even_one_never_tinted()
    {
        // Enough for all three prices, so no card is locked when it is clicked.
        g.Settings.SetInt("CoinsAmount", 200);
        Open();
        Assert.True(Tinted(Card("Fox")));
        Card("Frog").imageBtn!.Color = Color4.FromBytes(10, 20, 30); // a colour that only the untint can undo
        g.World.Screens.CharacterCards[1].Click();

        Assert.Equal("Panda", g.Settings.GetString("CharacterSelect"));
        Assert.Equal("Panda", Menu.txtCompCharacterName!.Text);
        Assert.True(Tinted(Card("Panda")));
        Assert.False(Tinted(Card("Fox")));
        // Compared with the normal colour itself, because Tinted would also be false for the
        // colour set by hand above.
        Assert.Equal(Card("Frog").normalColor, Card("Frog").imageBtn!.Color);
    }

    [Fact]
    public void Two_buttons_of_one_name_are_both_tinted_by_the_opening_but_select_untints_the_other()
    {
        Character panda = Card("Panda");
        // Added before the opening, which tints by stored name and so marks both cards. Select
        // goes by the card it is called on and untints the other despite the equal name.
        Character twin = AddCard("Panda");
        g.Settings.SetString("CharacterSelect", "Panda");
        Open();
        Assert.True(Tinted(panda) && Tinted(twin));

        twin.Select();
        Assert.True(Tinted(twin));
        Assert.False(Tinted(panda));
    }

    [Fact]
    public void The_panda_chosen_on_the_screen_is_the_player_in_the_next_run_and_after_home()
    {
        // Exactly the panda's price. The choice then has to last through closing the screen, a run
        // and the return home.
        g.Settings.SetInt("CoinsAmount", 50);
        g.World.Screens.MenuEnd.SetActive(true);
        Open();
        g.World.Screens.CharacterCards[1].Click();
        g.Step();
        g.World.Screens.CloseCharactersButton.Click();
        Menu.BtnPlay();
        g.Step(2);

        SpriteRenderer r = g.World.Player.GetComponent<SpriteRenderer>()!;
        Assert.Contains("02_Panda", r.Sprite!.SourcePath, StringComparison.Ordinal);
        Assert.All(g.Player.swingSprites, s => Assert.Contains("02_Panda", s.SourcePath, StringComparison.Ordinal));
        Assert.Equal("Panda", g.Player.charactersCtrl!.Current!.Name);

        g.World.StartScreen.BtnHome();
        g.Step(2);
        Assert.Equal("Panda", g.Player.charactersCtrl.Current!.Name);
        Assert.Contains("02_Panda", r.Sprite!.SourcePath, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fresh_install_plays_the_fox_and_stores_it_and_an_unknown_name_keeps_the_look()
    {
        Assert.Equal("Fox", g.Settings.GetString("CharacterSelect"));
        Assert.Equal("Fox", g.Player.charactersCtrl!.Current!.Name);

        g.Settings.SetString("CharacterSelect", "Monkey");
        // Set up twice with the unknown name, to show that the second call does not log the
        // message again.
        g.Player.RunSetup();
        g.Player.RunSetup();
        Assert.Equal("Fox", g.Player.charactersCtrl.Current!.Name);
        Assert.Equal(1, g.Sink.Count("No animal is called \"Monkey\"; the player keeps its look."));
    }

    /// <summary>A further card on the characters screen, its first child named <paramref name="name"/>.</summary>
    private Character AddCard(string name)
    {
        SceneObject panel = g.World.Screens.MenuCharacters.Transform.FindChild("Panel")!.SceneObject;
        // The card gets the Extra prefix and its child the bare animal name, which is the one
        // matched against prices and the selection: ExtraMonkey holds Monkey.
        SceneObject card = g.Scene.CreateObject("Extra" + name, panel.Transform);
        card.AddComponent<RectTransform>();
        card.AddComponent<UiImage>();
        card.AddComponent<UiButton>();
        Character c = card.AddComponent<Character>();
        SceneObject picture = g.Scene.CreateObject(name, card.Transform);
        picture.AddComponent<RectTransform>();
        picture.AddComponent<UiImage>().Sprite = g.World.Sprite("Art/UI/icon_lock.svg");
        Menu.characterSripts.Add(c);
        return c;
    }
}
