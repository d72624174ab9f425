using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Platform.Vehicles;

/// <summary>
/// The seat of a car: where the walking player gets in and out. Getting in seats the player's object
/// in the car (parented, switched off) and hands the car to the driver; getting out takes both back and
/// puts the player down beside the driver's door, or at the first other free place round the car.
/// </summary>
/// <remarks>
/// The control switch is the controller's own: races and missions may turn it on and off directly.
/// The engine is left as it is either way.
/// </remarks>
public class VehicleEnterExit : Behaviour
{
    private const float StandingRadius = 0.35f;

    /// <summary>Where the player sits; none: the car's root.</summary>
    public Transform? seat;

    /// <summary>Where the player stands after getting out, beside the driver's door; none: 1.5 m left of the car.</summary>
    public Transform? exitPoint;

    /// <summary>The layers that keep a player from standing somewhere.</summary>
    public int obstacleMask = -1;

    /// <summary>Objects that take part only while someone sits here: on at <see cref="Enter"/>, off at <see cref="Exit"/> and at wake.</summary>
    public List<SceneObject> seatedObjects = new();

    private bool playerIn;

    [NotCloned] private SceneObject? player;
    [NotCloned] private VehicleController? controller;
    [NotCloned] private readonly List<Collider> overlaps = new();

    /// <summary>The "player is in" flag: set by getting in, cleared by getting out.</summary>
    public bool IsPlayerIn => playerIn;

    /// <summary>Whether the player sits in this car now: in, and its object still inside the car.</summary>
    public bool PlayerSitsIn => playerIn && player != null && !player.IsDestroyed && player.Transform.IsChildOf(Transform);

    /// <summary>The walking player seated here (or last seated, until it got out).</summary>
    public SceneObject? Player => player;

    protected override void OnWake() => SwitchSeated(false);

    public VehicleController? Controller => controller ??= Get<VehicleController>() ?? GetAbove<VehicleController>();

    /// <summary>Seats <paramref name="walkingPlayer"/>: parented to the seat and switched off; the car can be driven.</summary>
    public void Enter(SceneObject walkingPlayer)
    {
        if (playerIn && player == walkingPlayer) return;
        player = walkingPlayer;
        var t = walkingPlayer.Transform;
        t.SetParent(seat ?? Transform, false);
        t.SetLocalPose(Vector3.Zero, Quaternion.Identity);
        walkingPlayer.SetLive(false);
        playerIn = true;
        if (Controller != null) Controller.canControl = true;
        SwitchSeated(true);
    }

    private void SwitchSeated(bool live)
    {
        for (var i = 0; i < seatedObjects.Count; i++)
        {
            var o = seatedObjects[i];
            if (o != null && !o.IsDestroyed && o.LiveSelf != live) o.SetLive(live);
        }
    }

    /// <summary>Gets the player out: the car is no longer driven, the player is detached and put at <see cref="ExitPosition"/>. A second call changes nothing.</summary>
    public void Exit()
    {
        if (!playerIn) return;
        playerIn = false;
        if (Controller != null) Controller.canControl = false;
        SwitchSeated(false);
        var p = player;
        player = null;
        if (p == null || p.IsDestroyed) return;
        var at = ExitPosition;
        p.Transform.SetParent(null);
        p.Transform.SetPose(at, Heading());
    }

    /// <summary>
    /// Where a player getting out stands: beside the driver's door when that place is free, else the
    /// first free one of the other side, behind, in front and on the roof.
    /// </summary>
    public Vector3 ExitPosition
    {
        get
        {
            var door = exitPoint != null ? Transform.PointToLocal(exitPoint.Position) : new Vector3(-1.5f, 0f, 0.3f);
            var reach = MathF.Max(2.5f, MathF.Abs(door.Z) + 2.5f);
            Span<Vector3> places =
            [
                door,
                new Vector3(-door.X, door.Y, door.Z),
                new Vector3(0f, door.Y, -reach - 0.5f),
                new Vector3(0f, door.Y, reach + 0.5f),
            ];
            foreach (var local in places)
            {
                var world = Transform.PointToWorld(local);
                if (IsFree(world)) return world;
            }
            return Transform.PointToWorld(new Vector3(0f, 2.5f, 0f));
        }
    }

    private Quaternion Heading()
    {
        var f = Transform.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-6f ? Quaternion.Identity : Rotation.LookAlong(Vector3.Normalize(f), Vector3.UnitY);
    }

    /// <summary>Whether a standing player fits at <paramref name="feet"/>: nothing but this car's own parts in the way.</summary>
    private bool IsFree(Vector3 feet)
    {
        var car = Controller?.Transform ?? Transform;
        for (var h = 0; h < 3; h++)
        {
            var centre = feet + Vector3.UnitY * (0.5f + 0.45f * h);
            Engine.Physics.OverlapSphere(centre, StandingRadius, overlaps, obstacleMask, TriggerQuery.Ignore);
            for (var i = 0; i < overlaps.Count; i++)
            {
                var c = overlaps[i];
                if (c.Transform.IsChildOf(car)) continue;
                overlaps.Clear();
                return false;
            }
        }
        overlaps.Clear();
        return true;
    }
}
