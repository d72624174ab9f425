using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.city;

/// <summary>
/// How far the city's cameras draw each layer: small things go first, the near blocks and streets at
/// the static world's distance (their far versions take over before it), the far versions to the far
/// plane. Also marks the built city as standing still, so culling files it once.
/// </summary>
public static class CityViewDistances
{
    /// <summary>Street furniture, signs, lamps and signals: a few pixels tall beyond this.</summary>
    public const float Props = 200f;

    public const float Pedestrians = 200f;

    public const float Cars = 500f;

    /// <summary>
    /// A street tile's painted lines: a 15 cm line lying on the road is under a third of a pixel wide here
    /// at 720 lines, and thinner still foreshortened, so a tile wholly beyond this draws its asphalt without them.
    /// </summary>
    public const float Markings = 300f;

    /// <summary>Streets and near blocks; the blocks have handed over to their far versions by then.</summary>
    public const float StaticWorld = 600f;

    public static void Apply(Camera camera)
    {
        var d = new float[Camera.LayerCount];
        d[CityLayers.Props] = Props;
        d[CityLayers.Pedestrians] = Pedestrians;
        d[CityLayers.TrafficCars] = Cars;
        d[CityLayers.StaticWorld] = StaticWorld;
        camera.LayerViewDistances = d;
    }

    /// <summary>Every renderer of the built city stands still (one that is moved later is filed again by culling).</summary>
    public static void MarkStill(SceneObject root)
    {
        foreach (var r in root.GetAllBelow<MeshRenderer>(includeInactive: true)) r.StandsStill = true;
    }
}
