using CityDrive.Platform.Core;

namespace CityDrive.Platform.Input;

/// <summary>
/// Keyboard state for the frame: keys held, and keys that went down or up during this frame. The
/// backend (or a test) reports presses and releases at any time; they take effect at the next input
/// poll, so a tap inside one frame still reads as down and up in that frame.
/// </summary>
public sealed class Keyboard : IFrameSystem
{
    private const int KeyCount = (int)Key.Count;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] wentDown = new bool[KeyCount];
    private readonly bool[] wentUp = new bool[KeyCount];
    private readonly bool[] pendingHeld = new bool[KeyCount];
    private readonly bool[] pendingDown = new bool[KeyCount];
    private readonly bool[] pendingUp = new bool[KeyCount];
    private readonly bool[] takenUntilUp = new bool[KeyCount];

    /// <summary>The key that is the back key (Escape).</summary>
    public const Key BackKey = Key.Escape;

    public bool IsHeld(Key key) => held[(int)key];

    public bool WentDown(Key key) => wentDown[(int)key];

    public bool WentUp(Key key) => wentUp[(int)key];

    /// <summary>The back key went up during this frame.</summary>
    public bool BackKeyReleased => wentUp[(int)BackKey];

    /// <summary>Any key went down during this frame.</summary>
    public bool AnyKeyPressed
    {
        get
        {
            for (var i = 1; i < KeyCount; i++)
                if (wentDown[i]) return true;
            return false;
        }
    }

    /// <summary>Reports that a key was pressed.</summary>
    public void Press(Key key)
    {
        var k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (!pendingHeld[k]) pendingDown[k] = true;
        pendingHeld[k] = true;
    }

    /// <summary>Reports that a key was released.</summary>
    public void Release(Key key)
    {
        var k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (pendingHeld[k]) pendingUp[k] = true;
        pendingHeld[k] = false;
    }

    /// <summary>Releases every key (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 1; i < KeyCount; i++) Release((Key)i);
    }

    /// <summary>
    /// Takes this frame's keys away from every later reader (a full-screen ad on top takes them): until
    /// the next poll every key reads as up and untouched.
    /// </summary>
    internal void Swallow()
    {
        Array.Clear(held);
        Array.Clear(wentDown);
        Array.Clear(wentUp);
    }

    /// <summary>
    /// Takes one press of <paramref name="key"/> away from every later reader: this frame it reads as
    /// untouched, and its release, now or in a later frame, never shows (a text field's Escape must not
    /// also be the back key when it goes up).
    /// </summary>
    internal void TakePress(Key key)
    {
        var k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        wentDown[k] = false;
        if (wentUp[k]) wentUp[k] = false;
        else if (held[k]) takenUntilUp[k] = true;
        held[k] = false;
    }

    /// <summary>The input poll: what was reported since the last poll becomes this frame's state.</summary>
    public void Run()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            wentDown[i] = pendingDown[i];
            wentUp[i] = pendingUp[i];
            held[i] = pendingHeld[i];
            pendingDown[i] = false;
            pendingUp[i] = false;
            if (!takenUntilUp[i]) continue;
            // A new press after the taken one's release is the player's again.
            if (wentUp[i] && !wentDown[i]) { wentUp[i] = false; held[i] = false; takenUntilUp[i] = false; }
            else if (wentDown[i]) takenUntilUp[i] = false;
            else held[i] = false;
        }
    }
}
