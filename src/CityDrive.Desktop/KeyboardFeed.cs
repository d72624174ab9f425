using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// Hands the window's key events to the platform keyboard once per displayed frame. Presses come from
/// the library's queue, so a key tapped between two frames still reads as down and up; releases come
/// from comparing what is held with what was reported, so none is lost either.
/// </summary>
internal sealed class KeyboardFeed
{
    private readonly bool[] reportedHeld = new bool[(int)Key.Count];

    public void Feed(Keyboard keyboard)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var key = KeyMap.Platform(code);
            if (key == Key.None) continue;
            keyboard.Press(key);
            reportedHeld[(int)key] = true;
        }
        for (var i = 1; i < reportedHeld.Length; i++)
        {
            var held = Raylib.IsKeyDown(KeyMap.Library((Key)i));
            if (held && !reportedHeld[i])
            {
                keyboard.Press((Key)i);
                reportedHeld[i] = true;
            }
            else if (!held && reportedHeld[i])
            {
                keyboard.Release((Key)i);
                reportedHeld[i] = false;
            }
        }
    }

    /// <summary>The window lost focus: every key counts as released, as none will report its release.</summary>
    public void ReleaseAll(Keyboard keyboard)
    {
        keyboard.ReleaseAll();
        Array.Clear(reportedHeld);
    }
}
