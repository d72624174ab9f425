namespace CityDrive.Game.@interface;

/// <summary>A plain place on the maps (a gas station, a spot of interest).</summary>
public class PlaceMapProjectable : MapProjectable
{
}
