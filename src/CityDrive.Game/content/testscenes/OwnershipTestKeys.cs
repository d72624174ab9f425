using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The ownership test's shortcuts for the walking player: F5 the starter garage's door, F6 the other
/// garage's, F7 just inside a showroom's door, F8 its next stand (the first, then the second, ...).
/// </summary>
public sealed class OwnershipTestKeys : Behaviour
{
    public CarManagerV2? manager;
    private int nextStand;

    protected override void OnFrame()
    {
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.F5)) ToGarage(true);
        else if (keys.WentDown(Key.F6)) ToGarage(false);
        else if (keys.WentDown(Key.F7)) ToShowroom(false);
        else if (keys.WentDown(Key.F8)) ToShowroom(true);
    }

    /// <summary>Before the door of the starter garage (or of the other), facing it.</summary>
    public static (Vector3 Position, Quaternion Rotation)? DoorPose(CarManagerV2? manager, bool starter)
    {
        var garage = manager?.garages.FirstOrDefault(g => (g.price <= 0) == starter);
        if (garage?.door == null) return null;
        var outward = Vector3.Normalize(garage.Transform.DirectionToWorld(Vector3.UnitZ));
        var position = garage.door.Transform.Position + outward * 2f + new Vector3(0f, 0.4f, 0f);
        return (position, Facing(-outward));
    }

    private void ToGarage(bool starter)
    {
        if (DoorPose(manager, starter) is { } pose) Place(pose.Position, pose.Rotation);
    }

    private void ToShowroom(bool stand)
    {
        var room = manager?.showRooms.FirstOrDefault();
        if (room == null) return;
        var forward = Vector3.Normalize(room.Transform.DirectionToWorld(Vector3.UnitZ));
        if (stand && room.points.Length > 0)
        {
            var index = nextStand++ % room.points.Length;
            var p = room.points[index].Transform.Position + forward * 3.2f + new Vector3(0f, 0.4f, 0f);
            Place(p, Facing(-forward));
            return;
        }
        var door = room.enterTrigger?.Transform.Position ?? room.Transform.Position;
        // Just inside the door, where the hostess greets the player, looking into the hall past her.
        var at = door + forward * 0.5f + new Vector3(0f, 0.4f, 0f);
        var look = -forward;
        if (room.girlSpawn != null)
        {
            var toGirl = room.girlSpawn.Position - at;
            toGirl.Y = 0f;
            if (toGirl.LengthSquared() > 0.01f) look = Vector3.Normalize(Vector3.Normalize(toGirl) + look * 0.5f);
        }
        Place(at, Facing(look));
    }

    private static Quaternion Facing(Vector3 direction) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(direction.X, direction.Z));

    private static void Place(Vector3 position, Quaternion rotation)
    {
        var controller = GameController.Instance;
        var walker = controller?.player;
        if (walker == null || controller!.IsPlayerInCar) return;
        walker.Transform.Position = position;
        walker.Transform.Rotation = rotation;
    }
}
