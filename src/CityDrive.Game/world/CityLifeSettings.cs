using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>
/// The living city's configuration asset "CityLifeSettings": the spawn settings of pedestrians and of
/// traffic cars, the navigation area of the crosswalk links, and the traffic cars' brake curves. The
/// values below are the code defaults; the asset in the resources holds the city's own.
/// </summary>
public sealed partial class CityLifeSettings
{
    public const string FILE_NAME = "CityLifeSettings";

    public Config citizenConfig = new();
    public Config trafficConfig = new();

    /// <summary>Navigation-mesh area given to crosswalk links.</summary>
    public int crosswalkArea;

    /// <summary>Brake share by the ratio of distance to stopping distance.</summary>
    public Curve brakeForceCurve = new((0f, 0f), (0.8f, 0f), (1f, 1f), (1.5f, 0f), (2f, 0f));

    /// <summary>Brake share by the ratio of steering angle to the steering limit.</summary>
    public Curve brakeForceAtStearing = new((0f, 0.3f), (1f, 0f));

    /// <summary>The asset, loaded by name from the resources (and kept); none when it is missing or not of this type.</summary>
    public static CityLifeSettings? Instance => Assets.Load<CityLifeSettings>(FILE_NAME);
}
