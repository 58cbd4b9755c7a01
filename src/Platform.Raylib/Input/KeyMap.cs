/*
 * Translates engine keys to raylib key codes through an array built once, when the type is
 * initialised, and indexed by the engine key's numeric value. WindowInputSource walks the key list
 * each frame and looks up each key's code here before polling the device. An index outside the
 * array gives Null instead of throwing.
 */
using Snowdrift.Platform.Input;
using Raw = Raylib_cs.KeyboardKey;

namespace Snowdrift.Platform.Raylib.Input;

/// <summary>The engine's keys and the window library's key codes they are read from.</summary>
public static class KeyMap
{
    private static readonly Raw[] s_table = Build();

    /// <summary>
    /// None is left out so that per-frame loops never poll or report it as a real key.
    /// </summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>Every engine key but <see cref="Key.None"/>.</summary>
    public static IReadOnlyList<Key> Keys => s_keys;

    /// <summary>The same list as an array, for loops that must not allocate.</summary>
    internal static ReadOnlySpan<Key> KeySpan => s_keys;

    /// <summary>The window library's code of an engine key (<c>Null</c> for <see cref="Key.None"/>).</summary>
    public static Raw ToRaylib(Key key) => (uint)key < (uint)s_table.Length ? s_table[(int)key] : Raw.Null;

    private static Raw[] Build()
    {
        // Sized by the number of enum members, so Key's values must run from 0 without gaps; a
        // larger value would throw here during type initialisation. Slots not filled below keep
        // the zero code, Null.
        var table = new Raw[Enum.GetValues<Key>().Length];
        for (Key k = Key.A; k <= Key.Z; k++)
        {
            // Offsets carry over only while both enums list the letters consecutively: a key 2
            // past Key.A gets Raw.A + 2.
            table[(int)k] = Raw.A + (k - Key.A);
        }
        for (Key k = Key.D0; k <= Key.D9; k++)
        {
            table[(int)k] = Raw.Zero + (k - Key.D0);
        }
        for (Key k = Key.F1; k <= Key.F12; k++)
        {
            table[(int)k] = Raw.F1 + (k - Key.F1);
        }
        (Key, Raw)[] named =
        [
            (Key.Left, Raw.Left), (Key.Right, Raw.Right), (Key.Up, Raw.Up), (Key.Down, Raw.Down),
            (Key.Escape, Raw.Escape), (Key.Space, Raw.Space), (Key.Enter, Raw.Enter), (Key.Tab, Raw.Tab),
            (Key.Backspace, Raw.Backspace), (Key.Delete, Raw.Delete), (Key.Insert, Raw.Insert),
            (Key.Home, Raw.Home), (Key.End, Raw.End), (Key.PageUp, Raw.PageUp), (Key.PageDown, Raw.PageDown),
            (Key.LeftShift, Raw.LeftShift), (Key.RightShift, Raw.RightShift),
            (Key.LeftControl, Raw.LeftControl), (Key.RightControl, Raw.RightControl),
            (Key.LeftAlt, Raw.LeftAlt), (Key.RightAlt, Raw.RightAlt),
            (Key.Minus, Raw.Minus), (Key.Equal, Raw.Equal), (Key.Comma, Raw.Comma), (Key.Period, Raw.Period),
            (Key.Slash, Raw.Slash), (Key.Semicolon, Raw.Semicolon), (Key.Apostrophe, Raw.Apostrophe),
            (Key.LeftBracket, Raw.LeftBracket), (Key.RightBracket, Raw.RightBracket),
            (Key.Backslash, Raw.Backslash), (Key.Grave, Raw.Grave),
        ];
        foreach ((Key key, Raw raw) in named)
        {
            // A key added to the engine outside the three ranges needs its own pair above, or it
            // silently maps to Null.
            table[(int)key] = raw;
        }
        return table;
    }
}
