using System.Numerics;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

/// <summary>
/// A tow: the player hitches the mission's trailer and brings it to the delivery zone. Unhitching on
/// the way withdraws the zone until the trailer is hitched again.
/// </summary>
public class TrailerTransportation : TimedMission
{
    public Trailer? trailer;
    public int reward = 1000;

    /// <summary>The delivery zone's object; the finish zone sits at or under it.</summary>
    public Transform? endTrigger;

    public string? trailerTargetTextId;

    /// <summary>The trailer's pose on waking: where it stands whenever the mission is ready.</summary>
    public Vector3 originTrailerPos;

    public Quaternion originTrailerRot = Quaternion.Identity;

    /// <summary>The trailer's hitch button, found under it on waking.</summary>
    [NotCloned] public TrailerInteractiveThumb? thumb;

    [NotCloned] public PhysicsBody? trailerRIg;

    [NotCloned] private Trailer? watched;

    protected override void OnWake()
    {
        base.OnWake();
        if (trailer == null) return;
        originTrailerPos = trailer.Transform.Position;
        originTrailerRot = trailer.Transform.Rotation;
        thumb = trailer.SceneObject.GetBelow<TrailerInteractiveThumb>(includeInactive: true);
        trailerRIg = trailer.Get<PhysicsBody>();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Watch(trailer);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Watch(null);
    }

    protected override void OnMissionReset()
    {
        // Back to ready also after a reset that came without a finish: a trailer still on a hitch
        // would stay on the car as a stiff kinematic body.
        if (trailer is { IsConnected: true })
        {
            Release();
            ClearTargets();
        }
        thumb?.SceneObject.SetLive(false);
        if (trailer == null) return;
        trailer.SceneObject.SetLive(true);
        PutBack();
        if (trailerRIg != null) trailerRIg.IsKinematic = true;
    }

    protected override void OnMissionStart()
    {
        base.OnMissionStart();
        // Physics takes the trailer only once it hangs on a hitch (the trailer's own hitching does
        // that): standing alone its wheels are off, and a free body would tip onto its drawbar.
        if (trailerRIg != null && trailer != null) trailerRIg.IsKinematic = !trailer.IsConnected;
        endTrigger?.SceneObject.SetLive(false);
        thumb?.SceneObject.SetLive(true);
        ApplyTarget(thumb?.Transform, trailerTargetTextId, true, true, null, false);
    }

    /// <summary>Hitched: the delivery zone is shown and marked; unhitched: the hitch button is marked again.</summary>
    public virtual void Trailer_onConnectionStateChanged(Trailer connectedTrailer, bool connected)
    {
        endTrigger?.SceneObject.SetLive(connected);
        ClearTargets();
        if (connected) ApplyTarget(endTrigger, destinationTargetTextId, true, true, destinationTargetSprite, false);
        else ApplyTarget(thumb?.Transform, trailerTargetTextId, true, true, null, false);
    }

    protected override void OnMissionEnd(MissionResult result)
    {
        base.OnMissionEnd(result);
        if (trailer is { IsConnected: true }) Release();
    }

    protected override void OnMissionDisable()
    {
        if (trailer == null) return;
        trailer.SceneObject.SetLive(false);
        PutBack();
    }

    public override int GetReward() => reward;

    public override int GetFinalReward() => reward;

    public override void SetReward(int reward) => this.reward = reward;

    // Unhitched under the mission; the hitch's ease-back is stopped, since the trailer goes straight
    // back to its own place and a push arriving after that would move its return pose.
    private void Release()
    {
        var hitch = trailer!.Connection!;
        hitch.Disconnect(Transform);
        hitch.StopAllRoutines();
    }

    private void PutBack()
    {
        if (trailerRIg != null && !trailerRIg.IsDestroyed)
        {
            trailerRIg.Position = originTrailerPos;
            trailerRIg.Rotation = originTrailerRot;
            trailerRIg.Velocity = default;
            trailerRIg.AngularVelocity = default;
        }
        else
        {
            trailer!.Transform.Position = originTrailerPos;
            trailer.Transform.Rotation = originTrailerRot;
        }
    }

    private void Watch(Trailer? next)
    {
        if (watched != null) watched.onConnectionStateChanged -= Trailer_onConnectionStateChanged;
        watched = next;
        if (watched != null) watched.onConnectionStateChanged += Trailer_onConnectionStateChanged;
    }
}
