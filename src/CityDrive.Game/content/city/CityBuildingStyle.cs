namespace CityDrive.Game.content.city;

/// <summary>How a building looks: each style shares one window material, lit at night for offices.</summary>
public enum CityBuildingStyle
{
    Residential,
    Office,
    Shop,
    Landmark,
    Service,
    Showroom,
}
