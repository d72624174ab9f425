using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.missions;

public partial class RaceCarController
{
    // The agent is given a new destination only once it moved this far: planning a path every
    // fixed step to the same point gives the same path.
    private const float ReplanDistance = 0.5f;

    /// <summary>Where to go: straight at the target point, or along the agent's path to it.</summary>
    public void ProcessTarget()
    {
        var position = Transform.Position;
        var to = targetPosition - position;
        var length = to.Length();
        targetDirection = length > 1e-6f ? to / length : Vector3.Zero;

        if (!UseSimpleNavigation && navigator != null)
        {
            if (!navigator.enabled) navigator.enabled = true;
            if (navigator.enabled && navigator.isOnMesh)
            {
                if (aiType == AIType.Chase && chaseTarget != null) Steer(chaseTarget.Position);
                else if (aiType == AIType.FollowWaypoints) Steer(targetPosition);
                else if (aiType == AIType.Chase && navigator.hasRoute) navigator.ClearPath();
            }
            Align(CurrentDirection);
            return;
        }
        Align(targetDirection);
    }

    /// <summary>Pedals and steering for this fixed step, from the speed and how the target lies.</summary>
    public void ProcessNavigation()
    {
        if (navigatorTransform != null) navigatorTransform.LocalPosition = navigatorLocalPosition;
        if (IsCarDestroyed)
        {
            BrakeInput = 1f;
            GasInput = 0f;
            HandbrakeInput = 0f;
            return;
        }

        var speed = CurrentSpeed;
        if (currentBrakeZone != null)
        {
            BrakeInput = speed > currentBrakeZone.targetSpeed ? 1f : 0f;
            GasInput = 1f - BrakeInput;
        }
        else
        {
            HandbrakeInput = 0f;
            BrakeInput = 0f;
            GasInput = speed > maxSpeed ? 0f : 1f;
            if (speed > 60f && MovingForward)
            {
                if (directionDot < 0.3f) BrakeInput = 1f;
            }
            else if (speed > 30f && MovingForward)
            {
                if (directionDot > -0.2f && directionDot < 0.3f)
                {
                    BrakeInput = 1f;
                    HandbrakeInput = 0f;
                }
                else if (directionDot <= -0.2f)
                {
                    BrakeInput = 0f;
                    HandbrakeInput = 1f;
                }
            }
            else if (MovingForward)
            {
                if (directionDot < -0.2f) MovingForward = false;
            }
            else if (directionDot > 0.4f)
            {
                MovingForward = true;
            }
        }

        if (isChangingGear) GasInput = 0f;

        float angle;
        if (LockSteering) angle = 0f;
        else if (directionDot < -0.5f) angle = targetAngle > 0f ? maxSteerAngle : -maxSteerAngle;
        else angle = targetAngle;
        CurrentSteerAngle = angle;

        var rotation = Transform.Rotation;
        var heading = Rotation.Forward(rotation);
        if (!MovingForward) heading = -heading;
        var turn = Rotation.AboutAxis(SteerInput * maxSteerAngle, Rotation.Up(rotation));
        obstacleRayDirection = Vector3.Transform(heading, turn) * rayWidth;
    }

    private void Steer(Vector3 destination)
    {
        var agent = navigator!;
        if (agent.hasRoute && Vector3.DistanceSquared(agent.destination, destination) < ReplanDistance * ReplanDistance) return;
        agent.destination = destination;
    }

    private void Align(Vector3 direction)
    {
        var rotation = Transform.Rotation;
        directionDot = Vector3.Dot(direction, Rotation.Forward(rotation));
        targetAngle = AngleBetween(direction, Rotation.Right(rotation)) - 90f;
    }

    /// <summary>
    /// The unsigned angle between two directions, degrees. With no direction at all (an agent not yet
    /// moving, a target right on the car) it is a right angle, so the car steers straight on rather
    /// than at full lock.
    /// </summary>
    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        var d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 90f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * MathUtil.RadToDeg;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (currentBrakeZone != null) return;
        var zone = other.SceneObject.Get<VehicleBrakeZone>();
        if (zone != null) currentBrakeZone = zone;
    }

    protected override void OnTriggerExited(Collider other)
    {
        var zone = other.SceneObject.Get<VehicleBrakeZone>();
        if (zone != null && zone == currentBrakeZone) currentBrakeZone = null;
    }
}
