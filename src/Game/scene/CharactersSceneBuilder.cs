using System.Numerics;
using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;
using static Valtorin.Scenes.UiKit;

namespace Valtorin.Scenes;

/// <summary>
/// Builds the characters screen (a card a animal, opened from the end menu), fills the price table, and gives the
/// player the <see cref="CharactersCtrl"/> that puts the chosen animal on it.
/// </summary>
public static class CharactersSceneBuilder
{
    /// <summary>Over the end menu (30), under the rating prompt (35).</summary>
    public const int Order = 32;

    /// <summary>Coins the balance must reach for each animal, in the order of <see cref="CharacterArt.Names"/>. Nothing
    /// is spent: the balance only grows, so an animal once available stays so.</summary>
    public static readonly int[] Prices = { 0, 50, 150 };

    /// <summary>The coin sparkles' tint while each animal plays.</summary>
    private static readonly Color4[] SparkleTints =
    {
        Color4.FromBytes(0xff, 0xd3, 0x8a), Color4.FromBytes(0xff, 0xff, 0xff), Color4.FromBytes(0xc8, 0xf5, 0xa0),
    };

    public static void Build(GameWorld w)
    {
        var ui = new UiKit(w);
        MenuScreens s = w.Screens;
        MenuManager menu = w.Menu;
        GameManager gm = w.Managers.GetComponent<GameManager>()!;
        var arts = new CharacterArt[CharacterArt.Names.Length];
        for (int i = 0; i < arts.Length; i++)
        {
            arts[i] = CharacterArt.Load(w.Scene.Assets, CharacterArt.Folders[i]);
            gm.InitLimit(CharacterArt.Names[i], Prices[i]);
            if (arts[i].Idle.Count > 0 && arts[i].Locked != null)
            {
                gm.CharactersInColor.Add(arts[i].Idle[0]);
                gm.CharactersWhite.Add(arts[i].Locked!);
            }
        }

        SceneObject canvas = ui.Canvas("MenuCharacters", Order, blocksBelow: true);
        ui.DimLayer(canvas);
        SceneObject panel = ui.Panel("Panel", canvas, new Vector2(1300f, 760f));
        ui.Label("Heading", panel, "Characters", 72f, Top, new Vector2(0f, -85f), new Vector2(900f, 100f));
        for (int i = 0; i < arts.Length; i++)
        {
            menu.characterSripts.Add(BuildCard(w, ui, s, panel, arts[i], CharacterArt.Names[i], Prices[i], new Vector2((i - 1) * 390f, 0f)));
        }
        SceneObject namePill = ui.Node("NamePill", panel, Bottom, new Vector2(0f, 85f), new Vector2(420f, 110f));
        namePill.AddComponent<UiImage>().Sprite = w.Sprite("Art/UI/hud_pill.svg");
        menu.txtCompCharacterName = ui.Label("CharacterName", namePill, "", 52f, Centre, new Vector2(0f, 4f), new Vector2(400f, 100f), UiKit.TextLight);
        s.CloseCharactersButton = ui.RoundButton("BtnCloseMenuCharacters", panel, "Art/UI/icon_close.svg", new Vector2(1f, 1f), new Vector2(-30f, -30f),
            menu.BtnCloseMenuCharacters, () => canvas.SetActive(false));
        canvas.SetActive(false);
        s.MenuCharacters = canvas;

        // On the end menu, beside Home: the menu manager's handler, then the screen itself.
        SceneObject endPanel = s.MenuEnd.Transform.FindChild("Panel")!.SceneObject;
        s.CharacterButton = ui.RoundButton("BtnCharacter", endPanel, "Art/UI/icon_characters.svg", Bottom, new Vector2(-95f, 95f),
            menu.BtnCharacter, () => canvas.SetActive(true));

        BuildPlayerLook(w, gm, arts);
    }

    /// <summary>A card: its first child is named after the animal and shows its picture; the price sits below.</summary>
    private static Character BuildCard(GameWorld w, UiKit ui, MenuScreens s, SceneObject panel, CharacterArt art, string name, int price, Vector2 at)
    {
        SceneObject card = ui.Node("Character" + name, panel, Centre, at, new Vector2(340f, 420f));
        UiImage face = card.AddComponent<UiImage>();
        face.Sprite = w.Sprite("Art/UI/panel.svg");
        UiButton button = card.AddComponent<UiButton>();
        button.TargetGraphic = face;
        Character c = card.AddComponent<Character>();
        button.OnClick.Add(c.Select);
        SceneObject picture = ui.Node(name, card, Top, new Vector2(0f, -150f), new Vector2(240f, 240f));
        UiImage img = picture.AddComponent<UiImage>();
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        c.characterInColor = art.Idle.Count > 0 ? art.Idle[0] : art.Icon;
        c.characterBlackWhite = art.Locked;
        img.Sprite = c.characterInColor;
        if (price > 0)
        {
            ui.Image("CoinIcon", card, "Art/UI/icon_coin.svg", Bottom, new Vector2(-50f, 70f), new Vector2(64f, 64f));
            ui.Label("Price", card, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 48f, Bottom, new Vector2(60f, 72f),
                new Vector2(130f, 70f), align: TextAlign.Left);
        }
        else
        {
            ui.Label("Price", card, "Free", 44f, Bottom, new Vector2(0f, 72f), new Vector2(240f, 70f));
        }
        s.CharacterCards.Add(button);
        return c;
    }

    private static void BuildPlayerLook(GameWorld w, GameManager gm, CharacterArt[] arts)
    {
        var looks = new List<CharacterLook>(arts.Length);
        for (int i = 0; i < arts.Length; i++)
        {
            CharacterArt a = arts[i];
            if (a.Idle.Count == 0 || a.Walk.Count == 0 || a.Jump.Count == 0)
            {
                continue; // a missing folder has been reported by the asset loader; that animal keeps no look
            }
            looks.Add(new CharacterLook(CharacterArt.Names[i],
                new AnimatorState(PlayerManager.IDLE, a.Idle, 2f, loop: true),
                new AnimatorState(PlayerManager.WALK, a.Walk, 8f, loop: true),
                new AnimatorState(PlayerManager.JUMP, a.Jump, 1f, loop: false),
                a.Swing, SparkleTints[i]));
        }
        if (looks.Count == 0)
        {
            return;
        }
        SceneObject p = w.Player;
        w.PlayerManager.charactersCtrl = new CharactersCtrl(w.Scene.Settings, gm, p.GetComponent<SpriteRenderer>()!, p.GetComponent<SpriteAnimator>()!,
            w.PlayerManager, looks);
    }
}
