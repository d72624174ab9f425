namespace CityDrive.Game.content.city;

/// <summary>What a stretch of road is, which decides its lanes, sidewalks and look.</summary>
public enum CityRoadKind
{
    /// <summary>A two-lane street of the grid.</summary>
    Street,

    /// <summary>A four-lane street of the grid.</summary>
    Boulevard,

    /// <summary>A four-lane diagonal avenue.</summary>
    Avenue,

    /// <summary>The four-lane road round the city.</summary>
    Ring,

    /// <summary>The fast stretch of the ring in the north: no sidewalks, gentle curves.</summary>
    Highway,

    /// <summary>A two-lane street along the river.</summary>
    Embankment,
}
