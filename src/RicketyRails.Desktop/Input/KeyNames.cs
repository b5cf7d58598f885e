/*
 * Pairs raylib's key codes with the names the input code reports, in a table built once and read
 * two ways. RaylibInputSource walks the array to find which keys are held, and looks up codes from
 * raylib's press queue through the dictionary, so held and pressed keys share one spelling.
 */
using Raylib_cs;

namespace RicketyRails.Desktop;

/// <summary>The game's lower-case key names ("return", "space", "left alt", "a", "up") for raylib's keys.</summary>
internal static class KeyNames
{
    /// <summary>
    /// Must stay above ByCode: static fields initialise in textual order, and ByCode reads this
    /// array.
    /// </summary>
    public static readonly (KeyboardKey key, string name)[] All = Build();

    /// <summary>
    /// A key listed twice would make ToDictionary throw and the type fail to initialise.
    /// </summary>
    static readonly Dictionary<int, string> ByCode = All.ToDictionary(k => (int)k.key, k => k.name);

    /// <summary>
    /// Null for an unlisted key, whose queued press the caller then drops.
    /// </summary>
    public static string? Name(int keyCode) => ByCode.TryGetValue(keyCode, out var n) ? n : null;

    static (KeyboardKey, string)[] Build()
    {
        var list = new List<(KeyboardKey, string)>
        {
            (KeyboardKey.Enter, "return"), (KeyboardKey.KpEnter, "enter"), (KeyboardKey.Space, "space"),
            (KeyboardKey.Escape, "escape"), (KeyboardKey.Backspace, "backspace"), (KeyboardKey.Tab, "tab"),
            (KeyboardKey.Delete, "delete"), (KeyboardKey.Insert, "insert"), (KeyboardKey.Home, "home"),
            (KeyboardKey.End, "end"), (KeyboardKey.PageUp, "page up"), (KeyboardKey.PageDown, "page down"),
            (KeyboardKey.Up, "up"), (KeyboardKey.Down, "down"), (KeyboardKey.Left, "left"), (KeyboardKey.Right, "right"),
            (KeyboardKey.LeftShift, "left shift"), (KeyboardKey.RightShift, "right shift"),
            (KeyboardKey.LeftControl, "left ctrl"), (KeyboardKey.RightControl, "right ctrl"),
            (KeyboardKey.LeftAlt, "left alt"), (KeyboardKey.RightAlt, "right alt"),
            (KeyboardKey.Minus, "-"), (KeyboardKey.Equal, "="), (KeyboardKey.Comma, ","), (KeyboardKey.Period, "."),
            (KeyboardKey.Slash, "/"), (KeyboardKey.Semicolon, ";"), (KeyboardKey.Apostrophe, "'"),
            (KeyboardKey.LeftBracket, "["), (KeyboardKey.RightBracket, "]"), (KeyboardKey.Backslash, "\\"), (KeyboardKey.Grave, "`"),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, ((char)('a' + i)).ToString()));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, ((char)('0' + i)).ToString()));
        // The name is one ahead of i: i = 10 gives F11 and "f11", which the full-screen toggle
        // checks.
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, "f" + (i + 1)));
        return list.ToArray();
    }
}
