using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.vehicle;

/// <summary>A passenger seat inside a car, with the door a passenger gets in and out by.</summary>
public class SitPlace : Behaviour
{
    /// <summary>How far beside the door a passenger stands to get in or out (m).</summary>
    private const float DoorSideOffset = 0.7f;

    public CarDoorHolder? enterDoor;

    [NotCloned] public PhysicsBody? selfRig;

    public bool Occupied { get; set; }

    protected override void OnWake() => selfRig = GetAbove<PhysicsBody>();

    public void Occupy() => Occupied = true;

    public void Free() => Occupied = false;

    /// <summary>Where a passenger gets in or out: beside the seat's door on the door's side, or the seat itself.</summary>
    public Vector3 EnterPosition
    {
        get
        {
            if (enterDoor == null || enterDoor.IsDestroyed) return Transform.Position;
            var doorPosition = enterDoor.Transform.Position;
            var right = (selfRig != null ? selfRig.Transform : Transform.Root).Right;
            return enterDoor.type switch
            {
                CarPartType.DOOR_FR or CarPartType.DOOR_RR => doorPosition + right * DoorSideOffset,
                CarPartType.DOOR_FL or CarPartType.DOOR_RL => doorPosition - right * DoorSideOffset,
                _ => doorPosition,
            };
        }
    }
}
