namespace CityDrive.Platform.Physics;

/// <summary>The physics callbacks a behaviour type can override, as flags.</summary>
[Flags]
public enum PhysicsCallbacks
{
    None = 0,
    CollisionEntered = 1,
    CollisionStayed = 2,
    CollisionExited = 4,
    TriggerEntered = 8,
    TriggerStayed = 16,
    TriggerExited = 32,
}
