namespace CityDrive.Game.content.city;

/// <summary>Street furniture and greenery that stands on its own (never merged into the block meshes).</summary>
public enum CityPropKind
{
    StreetLamp,
    HighwayLamp,
    Bench,
    Bin,
    Sign,
    BusShelter,
    Tree,
    Hydrant,
    GuardRail,
}
