namespace CityDrive.Platform.Physics;

/// <summary>What a walking motor's last move ran into.</summary>
[Flags]
public enum MotorCollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
