namespace CityDrive.Game.content.city;

/// <summary>What fills a block between its sidewalks.</summary>
public enum CityBlockKind
{
    Buildings,
    Park,
    Plaza,
    Water,
}
