namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Whose position a destination check measures.</summary>
    public enum DestinationType
    {
        /// <summary>The current car's.</summary>
        CAR = 0,
        /// <summary>The active camera's, which follows the walking player or the car.</summary>
        PLAYER = 1,
        /// <summary>The car's while the player sits in one, else the camera's.</summary>
        BOTH = 2,
    }
}
