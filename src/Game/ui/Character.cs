using Valtorin.Engine.Core;
using Valtorin.Engine.Rendering;
using Valtorin.Engine.UI;

namespace Valtorin;

/// <summary>
/// One button of the characters screen. Its first child's name is the character's name; the child's image shows
/// the coloured picture while the coin balance reaches the character's price and the grey one below it (then the
/// button cannot be clicked); the button's own image is tinted with the menu's selected colour while the stored
/// selection is this name. A name missing from the price table keeps the look the scene gave it.
/// </summary>
public sealed class Character : Component
{
    public Sprite? characterInColor;
    public Sprite? characterBlackWhite;
    public UiButton? btnScript;
    public UiImage? imageCharacter;
    public UiImage? imageBtn;
    public GameManager? gameManager;
    public Color4 normalColor = Color4.White;
    public string? characterName;

    private bool taken;

    protected override void OnCreate() => Take();

    protected override void OnStart()
    {
        CheckForBtnActive();
        CheckForBtnImgColor();
    }

    /// <summary>Locked or available, from the stored coin balance and the price.</summary>
    public void CheckForBtnActive()
    {
        Take();
        GameManager gm = gameManager!;
        if (!gm.coinLimitForCharacters.TryGetValue(characterName ?? "", out int price))
        {
            return;
        }
        if (Settings.GetInt(gm.COINS_AMOUNT_PREFS) < price)
        {
            SetPicture(characterBlackWhite);
            if (btnScript != null)
            {
                btnScript.Enabled = false;
            }
            return;
        }
        Settings.SetBool(characterName!, true);
        SetPicture(characterInColor);
        if (btnScript != null)
        {
            btnScript.Enabled = true;
        }
    }

    /// <summary>The selected tint while the stored selection is this name (exact), else the button's own colour.</summary>
    public void CheckForBtnImgColor()
    {
        Take();
        bool selected = Settings.GetString(gameManager!.CHARACTER_SELECT_PREFS) == (characterName ?? "");
        SetTint(selected ? MenuManager.Instance.selectedColor : normalColor);
    }

    /// <summary>Selects this character: stored by name, named on the screen, tinted; every other button untinted.</summary>
    public void Select()
    {
        Take();
        MenuManager menu = MenuManager.Instance;
        Settings.SetString(gameManager!.CHARACTER_SELECT_PREFS, characterName ?? "");
        menu.txtCompCharacterName?.SetText(characterName ?? "");
        SetTint(menu.selectedColor);
        List<Character> all = menu.characterSripts;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] != this)
            {
                all[i].UnSelect();
            }
        }
    }

    public void UnSelect()
    {
        Take();
        SetTint(normalColor);
    }

    /// <summary>The references of the creation step. The menu's opening may ask a button before its first showing has
    /// run that step, so each operation takes them first if need be.</summary>
    private void Take()
    {
        if (taken)
        {
            return;
        }
        taken = true;
        Transform? first = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        imageCharacter = first?.SceneObject.GetComponent<UiImage>();
        imageBtn = GetComponent<UiImage>();
        characterName = first?.SceneObject.Name;
        btnScript = GetComponent<UiButton>();
        normalColor = imageBtn?.Color ?? Color4.White;
        gameManager = GameManager.Instance;
    }

    private void SetPicture(Sprite? sprite)
    {
        if (imageCharacter != null)
        {
            imageCharacter.Sprite = sprite;
        }
    }

    private void SetTint(Color4 c)
    {
        if (imageBtn != null)
        {
            imageBtn.Color = c;
        }
    }
}
