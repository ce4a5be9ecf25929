/*
 * Sorts the sprites of one character folder by name into four frame lists and two single pictures.
 * A folder without matching sprites gives empty lists and null pictures, not an error, so callers
 * test for them before use.
 */
using Valtorin.Engine.Assets;
using Valtorin.Engine.Rendering;

namespace Valtorin.Scenes;

/// <summary>The pictures of one animal: idle, walk, jump and swing frames, its portrait and its locked look.</summary>
public sealed class CharacterArt
{
    public const string DefaultFolder = "01_Fox";

    /// <summary>The animals, default first.</summary>
    public static readonly string[] Names = { "Fox", "Panda", "Frog" };

    /// <summary>
    /// Runs parallel to Names. CharactersSceneBuilder uses the same index for its prices and
    /// sparkle tints, so a new animal needs an entry in all four arrays.
    /// </summary>
    public static readonly string[] Folders = { "01_Fox", "02_Panda", "03_Frog" };

    public List<Sprite> Idle { get; } = new();

    public List<Sprite> Walk { get; } = new();

    public List<Sprite> Jump { get; } = new();

    public List<Sprite> Swing { get; } = new();

    public Sprite? Icon { get; private set; }

    public Sprite? Locked { get; private set; }

    public static CharacterArt Load(AssetCatalog assets, string folder)
    {
        var art = new CharacterArt();
        IReadOnlyList<Sprite> all = assets.LoadAll<Sprite>("Art/Characters/" + folder);
        // Frames keep the order in which the catalog returns them. Matching is case-sensitive, and
        // sprites with other names are ignored.
        foreach (Sprite s in all)
        {
            if (s.Name.StartsWith("idle_", StringComparison.Ordinal))
            {
                art.Idle.Add(s);
            }
            else if (s.Name.StartsWith("walk_", StringComparison.Ordinal))
            {
                art.Walk.Add(s);
            }
            else if (s.Name.StartsWith("jump_", StringComparison.Ordinal))
            {
                art.Jump.Add(s);
            }
            else if (s.Name.StartsWith("swing_", StringComparison.Ordinal))
            {
                art.Swing.Add(s);
            }
            else if (s.Name == "icon")
            {
                art.Icon = s;
            }
            else if (s.Name == "locked")
            {
                art.Locked = s;
            }
        }
        return art;
    }
}
