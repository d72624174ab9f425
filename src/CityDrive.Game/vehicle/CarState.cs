namespace CityDrive.Game.vehicle;

/// <summary>One car of the catalogue.</summary>
[Serializable]
public class CarState
{
}
