using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>The radio's toggle: on while the radio plays; a tap plays or pauses it.</summary>
public class InteractiveMusicThumb : InteractiveToggleThumb
{
    public MusicPlayer? player => attachedObject as MusicPlayer;

    public override void OnThumbCreated(SceneObject thumb)
    {
        base.OnThumbCreated(thumb);
        var t = Switch;
        if (t != null && player != null) t.IsOn = player.IsPlaying;
    }

    public override void OnInteract()
    {
        // An element brought into line with the radio leaves the radio alone.
        var t = Switch;
        if (t != null && player != null && t.IsOn == player.IsPlaying) return;
        base.OnInteract();
    }
}
