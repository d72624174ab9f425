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

    // The sound stays subscribed while it is switched off (it ignores the interactions then): the
    // object's event copies its listeners on every change, and a car's parts go off and on each time
    // its chassis is swapped near the camera.
    [NotCloned] private InteractiveObject? subscribed;

    protected override void OnEnabled()
    {
        interactive = Get<InteractiveObject>();
        if (interactive == subscribed) return;
        handler ??= OnInteract;
        if (subscribed != null) subscribed.onInteract.Unsubscribe(handler);
        subscribed = interactive;
        subscribed?.onInteract.Subscribe(handler);
    }

    protected override void OnDestroyed()
    {
        if (subscribed != null && handler != null) subscribed.onInteract.Unsubscribe(handler);
        subscribed = null;
    }

    // Called after the start step, so the state already tells which way this interaction goes.
    private void OnInteract()
    {
        if (!IsRunning) return;
        bool opened;
        if (interactive is InteractiveTransform t) opened = t.IsOpened;
        else if (interactive is InteractiveCarPart part) opened = part.IsOpened;
        else return;
        GlobalAudioSystem.PlayClipAtPoint(opened ? open : close, Transform.Position, volume, null, Transform, 0f);
    }
}
