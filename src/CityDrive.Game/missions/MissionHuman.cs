using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.missions;

/// <summary>
/// A pedestrian a mission or a place sets to a part: a passenger who sits in a car seat and gets out
/// again, a showroom's hostess who waves. Its pose rides on the animator's "stage": 0 walking or
/// standing, 1 seated, 3 waving.
/// </summary>
public class MissionHuman : Citizen
{
    /// <summary>Metres from the door it got out by beyond which a client's body is solid again.</summary>
    public const float CLEAR_OF_CAR_DISTANCE = 2.5f;

    [Platform.Core.NotCloned] private readonly List<Collider> colliders = new();

    // The door a client got out by while its body is still off: solid next to the car, a walker
    // heading off along it shoves the car aside and can tip it over.
    [Platform.Core.NotCloned] private System.Numerics.Vector3 leftDoor;
    [Platform.Core.NotCloned] private bool clearingCar;

    /// <summary>Whether it sits in a car seat.</summary>
    public bool IsInCar { get; private set; }

    /// <summary>The seat it sits in, or none.</summary>
    public SitPlace? SitPlace { get; private set; }

    protected override void OnEnabled() => base.OnEnabled();

    /// <summary>
    /// The pedestrian's reset, then standing pose and the sidewalks' areas; the agent rests until the
    /// per-frame step wakes it for a walkable figure.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        if (clearingCar)
        {
            clearingCar = false;
            SetColliders(true);
        }
        SetStage(AnimationUtil.STAGE_IDLE);
        var settings = Settings;
        if (!useSharedWalkableMask && agent != null && settings != null)
            agent.areas = settings.citizenConfig.navMeshAgentConfig.walkableMask;
        if (agent != null) agent.enabled = false;
    }

    public void SetStage(int stage) => animator?.SetWholeNumber(AnimationUtil.STAGE_TAG, stage);

    /// <summary>Sits down in <paramref name="place"/>: no collider, no walking, carried by the seat.</summary>
    public void SitInCar(SitPlace place)
    {
        SitPlace = place;
        IsInCar = true;
        clearingCar = false;
        SetColliders(false);
        walkable = false;
        if (agent != null) agent.enabled = false;
        Transform.SetParent(place.Transform, false);
        Transform.SetLocalPose(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        SetStage(AnimationUtil.STAGE_SIT);
    }

    /// <summary>Gets out by the seat's door and stands there under <paramref name="parent"/>, ready to walk.</summary>
    public void GetOutFromCar(Platform.Core.Transform? parent)
    {
        if (!IsInCar) return;
        var door = SitPlace != null && !SitPlace.IsDestroyed ? SitPlace.EnterPosition : Transform.Position;
        Transform.SetParent(parent, true);
        Transform.Position = door;
        walkable = true;
        if (agent != null)
        {
            agent.enabled = true;
            agent.PlaceAt(door);
        }
        SetStage(AnimationUtil.STAGE_IDLE);
        SitPlace = null;
        IsInCar = false;
        leftDoor = door;
        clearingCar = true;
    }

    /// <summary>Whether it has got out of a car and is not yet clear of it (its body still off).</summary>
    public bool IsClearingCar => clearingCar;

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!clearingCar) return;
        var d = Transform.Position - leftDoor;
        d.Y = 0f;
        if (d.LengthSquared() < CLEAR_OF_CAR_DISTANCE * CLEAR_OF_CAR_DISTANCE) return;
        clearingCar = false;
        SetColliders(true);
    }

    /// <summary>
    /// Sends it walking. An agent that is on but off the mesh (just out of a car) finds its way back
    /// to the goal given here, not to the last one it had.
    /// </summary>
    public override void MoveToPosition(System.Numerics.Vector3 position)
    {
        base.MoveToPosition(position);
        if (agent != null && agent.enabled && !agent.isOnMesh) agent.HeadFor(position);
    }

    public void SetWalkableArea(int areaMask)
    {
        if (agent != null) agent.areas = areaMask;
    }

    private void SetColliders(bool on)
    {
        colliders.Clear();
        SceneObject.GetAllBelow(colliders, includeInactive: true);
        for (var i = 0; i < colliders.Count; i++) colliders[i].Enabled = on;
        colliders.Clear();
    }
}
