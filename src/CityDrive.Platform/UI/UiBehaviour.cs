using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// Base of interface components that the interface system steps itself: once per frame on real time
/// (so they work while the game is paused), from its own pass over the canvases, never twice a frame.
/// </summary>
public abstract class UiBehaviour : Behaviour
{
    /// <summary>Whether <see cref="Tick"/> is wanted.</summary>
    internal virtual bool Ticks => false;

    /// <summary>One frame of real time has passed (seconds, capped like the engine's frame delta).</summary>
    internal virtual void Tick(float realDelta)
    {
    }

    internal override void RunningChanged() => Engine.Interface?.NoteHitsChanged();
}
