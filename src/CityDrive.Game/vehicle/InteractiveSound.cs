using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Plays an open or a close clip at each interaction of the interactive object beside it.</summary>
public class InteractiveSound : Behaviour
{
    public AudioClip? open;
    public AudioClip? close;
    public float volume = 1f;

    [NotCloned] public InteractiveObject? interactive;
    [NotCloned] private Action? handler;

    protected override void OnEnabled()
    {
        interactive = Get<InteractiveObject>();
        if (interactive == null) return;
        handler ??= OnInteract;
        interactive.onInteract.Subscribe(handler);
    }

    protected override void OnDisabled()
    {
        if (interactive != null && handler != null) interactive.onInteract.Unsubscribe(handler);
    }

    // Called after the start step, so the state already tells which way this interaction goes.
    private void OnInteract()
    {
        bool opened;
        if (interactive is InteractiveTransform t) opened = t.IsOpened;
        else if (interactive is InteractiveCarPart part) opened = part.IsOpened;
        else return;
        GlobalAudioSystem.PlayClipAtPoint(opened ? open : close, Transform.Position, volume, null, Transform, 0f);
    }
}
