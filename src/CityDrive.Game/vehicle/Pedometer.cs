using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Characters;
using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>Counts the metres the walking player has moved, and keeps the sum in the save store.</summary>
/// <remarks>
/// Counting starts from where the object stands at its first physics step after it was enabled, so a
/// placement made when the scene starts or when the player gets out of a car (at wake, enable or first
/// frame, which all run before that step) is not walked. A placement made later calls
/// <see cref="ResetPosition"/>.
/// The walking player is put down a little above the ground and falls onto it; that settling is no
/// walk, so on an object with a <see cref="WalkingMotor"/> the count follows the object without
/// counting until it first stands on the ground after each start or placement. From then on every
/// movement counts, a jump or a ride on a lift as well.
/// </remarks>
public class Pedometer : Behaviour
{
    /// <summary>The plain store key of the walked metres.</summary>
    public string id = "pedometer";

    public bool logs;

    [NotCloned] public Transform? self;

    /// <summary>Where the object was at the last counted step.</summary>
    public Vector3 prevPos;

    // Metres are summed in double for the same reason as the odometer's kilometres.
    [NotCloned] private double distance;
    [NotCloned] private bool placed;
    [NotCloned] private bool landed;
    [NotCloned] private WalkingMotor? motor;
    [NotCloned] private Action? reload;

    /// <summary>The metres walked so far.</summary>
    public float mDistancePassed
    {
        get => (float)distance;
        set => distance = value;
    }

    /// <summary>The stored metres; setting stores them and makes them the count.</summary>
    public float PassedDistance
    {
        get => GameData.GetFloat(id, 0f);
        set
        {
            GameData.SetFloat(id, value);
            mDistancePassed = value;
        }
    }

    /// <summary>The object was put somewhere (a spawn point, a teleport): counting goes on from here.</summary>
    public void ResetPosition()
    {
        prevPos = (self ?? Transform).Position;
        placed = true;
        landed = false;
    }

    protected override void OnWake()
    {
        SaveStoreReplacement.Watch();
        self = Transform;
        motor = Get<WalkingMotor>();
    }

    protected override void OnEnabled()
    {
        distance = PassedDistance;
        prevPos = (self ?? Transform).Position;
        placed = false;
        reload ??= Reload;
        GameData.onStoreReplaced += reload;
    }

    protected override void OnDisabled()
    {
        if (reload != null) GameData.onStoreReplaced -= reload;
        if (SaveStoreReplacement.SkipsWritesOf(this)) return;
        PassedDistance = mDistancePassed;
    }

    protected override void OnFixedStep()
    {
        if (!placed)
        {
            ResetPosition();
            return;
        }
        var position = (self ?? Transform).Position;
        if (!landed && motor != null)
        {
            // The step that lands still ends the drop: counting starts from where it then stands.
            landed = motor.IsDestroyed || motor.IsGrounded;
            prevPos = position;
            return;
        }
        distance += Vector3.Distance(prevPos, position);
        prevPos = position;
    }

    private void Reload() => distance = PassedDistance;
}
