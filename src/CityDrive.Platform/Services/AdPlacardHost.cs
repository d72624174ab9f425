using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Platform.Services;

/// <summary>
/// Holds the one placard on screen and advances it each frame by real time, so an ad runs on while
/// game time stands still or runs on. While it is open it takes the keys: Enter, Space and the back key
/// press its close button, and no other reader sees a key (its view's canvas, on top of every other,
/// takes the pointers).
/// </summary>
public sealed class AdPlacardHost
{
    private readonly ServiceFrameSystem frames;

    internal AdPlacardHost(ServiceFrameSystem frames) => this.frames = frames;

    /// <summary>The placard on screen, or none.</summary>
    public AdPlacard? Current { get; private set; }

    public bool IsShowing => Current != null;

    /// <summary>Raised when a placard opens.</summary>
    public event Action<AdPlacard>? Opened;

    /// <summary>Raised when the placard on screen has ended, after its network heard the outcome.</summary>
    public event Action<AdPlacard>? Closed;

    /// <summary>The close button of the placard on screen.</summary>
    public void PressClose() => Current?.Close();

    /// <summary>Opens a placard; none when one is already on screen.</summary>
    internal AdPlacard? Open(string networkName, AdKind kind, AdOutcome? forced, Action<AdOutcome> ended)
    {
        if (Current != null) return null;
        frames.Attach();
        AdPlacard? placard = null;
        placard = new AdPlacard(networkName, kind, forced, outcome =>
        {
            if (ReferenceEquals(Current, placard)) Current = null;
            ended(outcome);
            Raise(Closed, placard!);
        });
        Current = placard;
        Raise(Opened, placard);
        return placard;
    }

    internal void Tick(double seconds)
    {
        var placard = Current;
        if (placard == null) return;
        var keys = Engine.Keyboard;
        var close = keys.WentDown(Key.Enter) || keys.WentDown(Key.Space) || keys.WentDown(Keyboard.BackKey);
        keys.Swallow();
        if (close) placard.Close();
        placard.Tick(seconds);
    }

    private static void Raise(Action<AdPlacard>? handlers, AdPlacard placard)
    {
        try
        {
            handlers?.Invoke(placard);
        }
        catch (Exception e)
        {
            Log.Error("An ad placard listener failed: {0}", e);
        }
    }
}
