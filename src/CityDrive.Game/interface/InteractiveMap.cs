using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>The city map; it centres on its target, the current car or the walking player.</summary>
public class InteractiveMap : Behaviour
{
    /// <summary>What the map follows.</summary>
    public Transform? target;
}
