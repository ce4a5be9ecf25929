/*
 * Translates key codes between the engine and MonoGame through two arrays filled when the class
 * initialises. The engine-to-MonoGame table is written by hand, and the reverse one is derived
 * from it, so a new key is added in one place.
 */
using Valtorin.Engine.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Valtorin.Engine.Hosting;

/// <summary>The engine's keys and MonoGame's, both ways, built once.</summary>
internal static class WindowKeyMap
{
    /// <summary>
    /// Must stay above FromXna: static initialisers run in textual order, and BuildFromXna reads
    /// this array.
    /// </summary>
    private static readonly XnaKeys[] ToXna = BuildToXna();
    private static readonly Key[] FromXna = BuildFromXna();

    public static XnaKeys Xna(Key key) => ToXna[(int)key];

    /// <summary>The engine key of a MonoGame key, or <see cref="Key.None"/>.</summary>
    public static Key Engine(XnaKeys key) => (uint)key < (uint)FromXna.Length ? FromXna[(int)key] : Key.None;

    private static XnaKeys[] BuildToXna()
    {
        // A key given no entry below stays 0, MonoGame's None, and the reverse table would then
        // map None to that key.
        var map = new XnaKeys[(int)Key.Count];
        for (int i = 0; i < 26; i++)
        {
            // Relies on both enums listing the letters consecutively: i = 2 pairs Key.A + 2 with
            // XnaKeys.C (65 + 2 = 67).
            map[(int)Key.A + i] = XnaKeys.A + i;
        }
        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.D0 + i] = XnaKeys.D0 + i;
        }
        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = XnaKeys.F1 + i;
        }
        map[(int)Key.Left] = XnaKeys.Left;
        map[(int)Key.Right] = XnaKeys.Right;
        map[(int)Key.Up] = XnaKeys.Up;
        map[(int)Key.Down] = XnaKeys.Down;
        map[(int)Key.Space] = XnaKeys.Space;
        map[(int)Key.Enter] = XnaKeys.Enter;
        map[(int)Key.Escape] = XnaKeys.Escape;
        map[(int)Key.Backspace] = XnaKeys.Back;
        map[(int)Key.Tab] = XnaKeys.Tab;
        map[(int)Key.LeftShift] = XnaKeys.LeftShift;
        map[(int)Key.RightShift] = XnaKeys.RightShift;
        map[(int)Key.LeftControl] = XnaKeys.LeftControl;
        map[(int)Key.RightControl] = XnaKeys.RightControl;
        map[(int)Key.LeftAlt] = XnaKeys.LeftAlt;
        map[(int)Key.RightAlt] = XnaKeys.RightAlt;
        map[(int)Key.Home] = XnaKeys.Home;
        map[(int)Key.End] = XnaKeys.End;
        map[(int)Key.PageUp] = XnaKeys.PageUp;
        map[(int)Key.PageDown] = XnaKeys.PageDown;
        map[(int)Key.Insert] = XnaKeys.Insert;
        map[(int)Key.Delete] = XnaKeys.Delete;
        return map;
    }

    private static Key[] BuildFromXna()
    {
        // MonoGame's key values all lie below 256; slots nothing fills keep engine value 0.
        var map = new Key[256];
        for (int k = 1; k < (int)Key.Count; k++)
        {
            map[(int)ToXna[k]] = (Key)k;
        }
        return map;
    }
}
