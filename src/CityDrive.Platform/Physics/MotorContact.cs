namespace CityDrive.Platform.Physics;

/// <summary>What a walking motor's last move ran into.</summary>
[Flags]
public enum MotorContact
{
    None = 0,
    Wall = 1,
    Ceiling = 2,
    Ground = 4,
}
