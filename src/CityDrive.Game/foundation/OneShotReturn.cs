using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>
/// Rides on a pooled one-shot source and hands it back to the audio system once its clip is over. It
/// lives on the source itself, so nothing else holds the source (gone with its attachment, it is
/// simply gone), and a sound costs no closure or routine.
/// </summary>
public sealed class OneShotReturn : Behaviour
{
    [NotCloned] private GlobalAudioSystem? system;

    /// <summary>Hands the source back after <paramref name="delay"/> seconds of game time.</summary>
    public void ReturnAfter(GlobalAudioSystem owner, float delay)
    {
        system = owner;
        CancelCalls();
        CallLater(nameof(GiveBack), delay);
    }

    private void GiveBack()
    {
        var owner = system;
        system = null;
        SceneObject.SetLive(false);
        if (owner != null && !owner.IsDestroyed) Transform.SetParent(owner.Transform);
    }
}
