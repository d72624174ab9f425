/*
 * Translates key codes both ways through two tables built once. Library indexes an array by
 * platform key and gives Null outside its range, while Platform searches a dictionary made by
 * turning that array round. KeyboardFeed needs both, one for queued presses and one to ask which
 * keys are held, so a mapping is entered only in Build.
 */
using CityDrive.Platform.Input;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>The platform's keys and the window library's key codes, both ways.</summary>
internal static class KeyMap
{
    private static readonly KeyboardKey[] ToLibrary = Build();
    /// <summary>
    /// Must stay below ToLibrary: static fields are set in text order, and Invert would otherwise
    /// read a null array.
    /// </summary>
    private static readonly Dictionary<int, Key> FromLibrary = Invert();

    /// <summary>The library key of a platform key (<see cref="KeyboardKey.Null"/> for none).</summary>
    public static KeyboardKey Library(Key key) => (uint)key < (uint)ToLibrary.Length ? ToLibrary[(int)key] : KeyboardKey.Null;

    /// <summary>The platform key of a library key code, or <see cref="Key.None"/>.</summary>
    public static Key Platform(int libraryKey) => FromLibrary.GetValueOrDefault(libraryKey, Key.None);

    private static KeyboardKey[] Build()
    {
        // Slots not filled below keep the zero value, KeyboardKey.Null, which means no key.
        var map = new KeyboardKey[(int)Key.Count];
        // Key.C is 2 past Key.A and so lands on KeyboardKey.C; both enums must run without gaps.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Digit0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        return map;
    }

    private static Dictionary<int, Key> Invert()
    {
        var d = new Dictionary<int, Key>();
        // Slot 0 is passed over, as in KeyboardFeed's scan. Were two keys to share a library code,
        // the later would win.
        for (var i = 1; i < ToLibrary.Length; i++)
            if (ToLibrary[i] != KeyboardKey.Null) d[(int)ToLibrary[i]] = (Key)i;
        return d;
    }
}
