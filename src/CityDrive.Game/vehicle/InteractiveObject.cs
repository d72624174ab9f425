using System.Collections;
using CityDrive.Game.foundation;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>
/// Something the player operates with a tap on a thumb. One interaction is a routine on this object:
/// the clip, the start step (state event true), <see cref="onInteract"/>, the kind's animated process
/// and the finish step (state event false). Every call starts its own interaction, also while another
/// one still runs.
/// </summary>
public partial class InteractiveObject : Behaviour
{
    /// <summary>Duration of the animated process, in scaled seconds, for the kinds that animate.</summary>
    public float time = 1f;

    /// <summary>Played once at the object's position at the beginning of every interaction.</summary>
    public AudioClip? clip;

    public float volume = 1f;

    /// <summary>Raised at every interaction, right after the start step.</summary>
    public SceneEvent onInteract = new();

    /// <summary>The thumbs that registered themselves with this object.</summary>
    public List<InteractiveThumb> attachedThumbs = new();

    /// <summary>Raised with true by the start step and with false by the finish step.</summary>
    public event InteractionStateDelegate? onInteractionStateChanged
    {
        add => stateListeners.Add(value);
        remove => stateListeners.Remove(value);
    }

    // Parts and thumbs join and leave as the chassis is swapped near the camera.
    [NotCloned] private readonly ListenerList<InteractionStateDelegate> stateListeners = new();

    // Interactions past their start step and not yet finished.
    [NotCloned] private int interactionsRunning;

    /// <summary>How many interactions have started and not yet finished.</summary>
    public int InteractionsInProgress => interactionsRunning;

    /// <summary>Whether this object's scene is being unloaded (its objects are going away).</summary>
    protected bool IsSceneUnloading => SceneObject.Scene is { IsLoaded: false };

    protected override void OnEnabled()
    {
    }

    protected override void OnDisabled() => StopInteractions();

    /// <summary>Starts one interaction.</summary>
    public virtual void Interact() => StartRoutine(InteractionRoutine());

    /// <summary>Starts one interaction; the target of delayed calls by name.</summary>
    public void DoInteraction() => StartRoutine(InteractionRoutine());

    /// <summary>The animated part of an interaction; the base waits one frame.</summary>
    protected virtual IEnumerator InteractionProcess()
    {
        yield return null;
    }

    protected virtual void StartInteraction() => RaiseInteractionStateChanged(true);

    protected virtual void FinishInteraction() => RaiseInteractionStateChanged(false);

    /// <summary>Not consulted by the interaction itself; thumbs interact unconditionally.</summary>
    public virtual bool IsAvailable() => true;

    protected void RaiseInteractionStateChanged(bool isOnInteraction)
    {
        var listeners = stateListeners.BeginRaise();
        try
        {
            for (var i = 0; i < listeners.Count; i++) listeners[i](isOnInteraction);
        }
        finally
        {
            stateListeners.EndRaise(listeners);
        }
    }

    public bool AttachThumb(InteractiveThumb thumb)
    {
        if (attachedThumbs.Contains(thumb)) return false;
        attachedThumbs.Add(thumb);
        return true;
    }

    public bool DetachThumb(InteractiveThumb thumb) => attachedThumbs.Remove(thumb);

    /// <summary>
    /// Stops every routine on the object; the interactions they carried never reach their finish step.
    /// Returns how many were cut off.
    /// </summary>
    protected int StopInteractions()
    {
        var cut = interactionsRunning;
        interactionsRunning = 0;
        StopAllRoutines();
        return cut;
    }

    private IEnumerator InteractionRoutine()
    {
        if (clip != null) GlobalAudioSystem.PlayClipAtPoint(clip, Transform.Position, volume);
        interactionsRunning++;
        StartInteraction();
        onInteract.Invoke();
        yield return InteractionProcess();
        if (interactionsRunning > 0) interactionsRunning--;
        FinishInteraction();
    }
}
