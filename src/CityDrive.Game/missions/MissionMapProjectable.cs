using CityDrive.Game.@interface;

namespace CityDrive.Game.missions;

/// <summary>A mission's marker on the city maps, coloured by its chain condition, badged while the first completion pays double.</summary>
public class MissionMapProjectable : MapProjectable
{
    /// <summary>The mission above the marker, taken on waking.</summary>
    public Mission? mission;

    /// <summary>The badge holder of the marker object, taken at each projection.</summary>
    public MissionMarkerHolder? markerHolder;
}
