using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>Marks deep water for its drowning controller: the surface and bed heights; its children "Underwater" and "Surface" are the two volumes.</summary>
public sealed class CityWaterMarker : Component
{
    public string waterId = "";
    public float surface;
    public float bed;
}
