using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.world;

/// <summary>
/// The river's extra traffic, a scene of the build list loaded on top of the game scene only while
/// the player is near the water (the zones <see cref="WorldScenery.RiverLifeZones"/> places): two
/// more boats on their own loops, so the city far from the river pays nothing for them. It finds the
/// river in the scenes already loaded; with none it stays empty.
/// </summary>
public static class RiverLifeScene
{
    public const string SceneName = "river-life";

    public static SceneDefinition Definition() => new(SceneName, Build);

    private static void Build(Scene scene)
    {
        _ = scene;
        // The first water body is the river the city was built with; its surface volume gives its extent.
        var marker = SceneObject.FindFirst<CityWaterMarker>();
        var surface = marker?.Transform.FindChild("Surface")?.SceneObject.Get<CityZone>();
        if (marker == null || surface == null) return;
        var root = new SceneObject("River Life");
        var centre = marker.Transform.Position;
        var half = new Vector2(surface.size.X, surface.size.Z) / 2f;
        // Nearer the banks than the game scene's own boat, one on either side, on smaller loops.
        var radii = new Vector2(MathF.Min(half.X * 0.35f, 180f), half.Y * 0.12f);
        WorldScenery.Boat(root.Transform, centre + new Vector3(-half.X * 0.3f, 0f, half.Y * 0.55f), radii);
        WorldScenery.Boat(root.Transform, centre + new Vector3(half.X * 0.3f, 0f, -half.Y * 0.55f), radii);
    }
}
