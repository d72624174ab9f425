namespace CityDrive.Platform.Navigation;

/// <summary>The volume of a <see cref="NavigationObstacle"/>.</summary>
public enum NavObstacleShape
{
    /// <summary>An upright cylinder of a radius and a height.</summary>
    Capsule,

    /// <summary>A box of a size, turned with its object.</summary>
    Box,
}
