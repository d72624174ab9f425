using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>
/// A delivery: the player walks the objects under the mission to the run's car and stows each in its
/// open trunk; once enough are in, the delivery zone appears, and driving into it ends the run. Every
/// stowed object pays.
/// </summary>
public class ObjectTransportationMission : TimedMission
{
    /// <summary>Seconds the trunk popups stay.</summary>
    public const float POPUP_TIME = 8f;

    public const float POPUP_FADE_TIME = 0.2f;

    /// <summary>Start the clock once the needed objects are stowed, for runs whose clock does not start with them.</summary>
    public bool startTimerAtObjectsCaptured;

    public int rewardPerObject = 500;

    /// <summary>Objects to stow before the delivery zone is shown.</summary>
    public int neededObjectsToCapture = 1;

    /// <summary>The delivery zone's object; the finish zone sits at or under it.</summary>
    public Transform? endTrigger;

    /// <summary>Mark the objects at the start; otherwise once the mission place is reached.</summary>
    public bool applyTargetsAtStart = true;

    public string? objectTargetTextId;

    /// <summary>Every transportable object under the mission, inactive ones included; collected at each enabling.</summary>
    [NotCloned] public TransportableObject[] objects = [];

    /// <summary>The stowed objects by the trunk place that holds their model.</summary>
    [NotCloned] public readonly Dictionary<TrunkItem, TransportableObject> objectsInTrunk = new();

    public int CapturedObjects => objectsInTrunk.Count;

    protected override void OnEnabled()
    {
        objects = SceneObject.GetAllBelow<TransportableObject>(includeInactive: true);
        base.OnEnabled();
    }

    protected override void OnMissionStart()
    {
        base.OnMissionStart();
        endTrigger?.SceneObject.SetLive(false);
        if (applyTargetsAtStart) MarkObjects();
    }

    protected override void OnPlayeReachMissionPlace()
    {
        base.OnPlayeReachMissionPlace();
        if (!applyTargetsAtStart) MarkObjects();
    }

    /// <summary>The player used <paramref name="transportable"/>: it goes into the run's trunk when that is open and has room.</summary>
    public virtual void OnObjectCaptured(TransportableObject transportable)
    {
        if (!Started || Finished || transportable == null || IsStowed(transportable)) return;
        // The trunk taken at the start is the one the model goes into, so it is that car's lid that
        // must be open, whichever car is current now (the player may have walked to another one).
        var trunk = CarTrunk;
        if (trunk == null || trunk.IsDestroyed) return;
        var car = trunk.GetAbove<CarBehaviour>();
        if (car == null || !car.IsCarPartOpened(CarPartType.TRUNK))
        {
            UIPopup.ShowPopup(UIPopup.PopupConfig.Type.OPEN_TRUNK, POPUP_TIME, POPUP_FADE_TIME);
            return;
        }
        var model = transportable.model;
        if (model == null || model.SceneObject.IsDestroyed) return;
        var place = trunk.PutNext(model.SceneObject);
        if (place == null)
        {
            UIPopup.ShowPopup(UIPopup.PopupConfig.Type.TRUNK_FULL, POPUP_TIME, POPUP_FADE_TIME);
            return;
        }
        objectsInTrunk[place] = transportable;
        OnObjectPlacedInTrunk(transportable);
        if (CapturedObjects == neededObjectsToCapture) OnNeededCountOfobjectsReached();
    }

    /// <summary>Enough objects are stowed: the delivery zone appears and becomes the only target.</summary>
    protected virtual void OnNeededCountOfobjectsReached()
    {
        endTrigger?.SceneObject.SetLive(true);
        ApplyTarget(endTrigger, destinationTargetTextId, true, true, destinationTargetSprite, false);
        if (startTimerAtObjectsCaptured && !IsTimerActive) StartMissionTimer();
    }

    protected virtual void OnObjectPlacedInTrunk(TransportableObject transportable) => transportable.SceneObject.SetLive(false);

    protected override void OnMissionEnd(MissionResult result)
    {
        base.OnMissionEnd(result);
        // The entries stay: the final reward shown after the end still counts them.
        ReturnObjects();
    }

    protected override void OnMissionReset()
    {
        // A reset that came without a finish (a forced one during a run) would otherwise leave the
        // models riding in the trunk and their objects hidden for good.
        ReturnObjects();
        objectsInTrunk.Clear();
    }

    protected override void OnMissionDisable()
    {
    }

    public override int GetReward() => rewardPerObject * neededObjectsToCapture;

    public override int GetFinalReward() => rewardPerObject * CapturedObjects;

    public override void SetReward(int reward) => rewardPerObject = reward;

    private bool IsStowed(TransportableObject transportable)
    {
        foreach (var entry in objectsInTrunk)
            if (entry.Value == transportable) return true;
        return false;
    }

    private void MarkObjects()
    {
        ClearTargets();
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed) AddTarget(o.Transform, objectTargetTextId, true, true, null, false);
    }

    // Every stowed model back into its object, then every object shown.
    private void ReturnObjects()
    {
        foreach (var (place, transportable) in objectsInTrunk)
        {
            var model = transportable.model;
            if (place.IsDestroyed || model == null || place.item != model.SceneObject) continue;
            place.Get(transportable.Transform);
        }
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed) o.SceneObject.SetLive(true);
    }
}
