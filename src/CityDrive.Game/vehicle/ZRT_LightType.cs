namespace CityDrive.Game.vehicle;

/// <summary>What a car lamp shows.</summary>
public enum ZRT_LightType
{
    HeadLight = 0,
    BrakeLight = 1,
    ReverseLight = 2,
    Indicator = 3,
    RunningLight = 4,
}
