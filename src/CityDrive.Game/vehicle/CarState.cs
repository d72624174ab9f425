using CityDrive.Platform.UI;

namespace CityDrive.Game.vehicle;

/// <summary>One car of the catalogue.</summary>
[Serializable]
public class CarState
{
    /// <summary>The picture shown in car lists.</summary>
    public UiSprite? icon;

    /// <summary>The unique key of the car.</summary>
    public string? id;
}
