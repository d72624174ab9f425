using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.world;

/// <summary>
/// The game scene's pickups, crashable props, drowning and scenery on the built and living city,
/// with their panels in the walking and driving displays.
/// </summary>
public static class WorldHazards
{
    /// <summary>The walking minimap's top edge below the display's top, in canvas units.</summary>
    public const float WalkingMapTop = 32f;

    /// <summary>The space between the cards of the walking display's left column, and above the first.</summary>
    public const float CardGap = 16f;

    public static void Build(CityBuilder city, Transform walkingDisplay, Transform drivingDisplay, params Camera?[] cameras)
    {
        var root = city.Root;
        var materials = city.Root.Get<CityInfo>()?.materials ?? new CityMaterials();
        var kit = new PropCrashKit(materials.Metal, materials.ClearGlass);
        PropCrash.MakeCity(root, kit);

        var canvas = UiKit.Canvas(HazardDisplays.CanvasName, HazardDisplays.SortingOrder);
        var restart = canvas.SceneObject.Attach<DrownedRestart>();
        var drowned = HazardDisplays.DrownedPanel(canvas.Transform, restart);
        WaterDrowning.Build(root, drowned);
        HazardDisplays.Countdown(walkingDisplay);
        HazardDisplays.Countdown(drivingDisplay);

        var popup = HazardDisplays.PickupPopup(canvas.Transform);
        var placed = WorldPickupSites.Build(root, PickupHint(), popup, kit);
        // On foot the cards stack down the left edge below the minimap, which fills its top corner.
        var belowMap = WalkingMapTop + MinimapBuilder.Size + CardGap;
        if (placed.Range != null)
        {
            HazardDisplays.Counter(walkingDisplay, placed.Range, new Vector2(0f, 1f), new Vector2(32f, -belowMap));
            HazardDisplays.Counter(drivingDisplay, placed.Range, new Vector2(0f, 1f), new Vector2(32f, -200f));
        }
        if (placed.TimedCanister != null) HazardDisplays.Timer(walkingDisplay, placed.TimedCanister, "pickup_timer_canister", new Vector2(0f, 1f), new Vector2(32f, -(belowMap + HazardDisplays.CounterHeight + CardGap)));

        var scenery = new SceneObject("Scenery");
        scenery.Transform.SetParent(root.Transform, false);
        WorldScenery.CullDistances(scenery.Transform);
        WorldScenery.Cullable(cameras);
        WorldScenery.River(root);
        WorldScenery.WallTints(root, materials.Walls);
        WorldScenery.Terrain(root);
        WorldScenery.BridgeDecks(scenery.Transform, city.Plan);
        var park = city.Plan.Site(CitySiteTable.Id(CitySiteTable.PickupCollection, 1));
        if (park != null) WorldScenery.Birds(scenery.Transform, park.Position + new Vector3(0f, 24f, 0f), 5);
        if (city.Plan.Water.Count > 0)
        {
            var river = city.Plan.Water[0];
            var c = river.MarkerPosition;
            var half = (river.Max - river.Min) / 2f;
            WorldScenery.Boat(scenery.Transform, c, new Vector2(MathF.Min(half.X * 0.6f, 300f), half.Y * 0.35f));
            WorldScenery.RiverLifeZones(scenery.Transform, c, half, SceneCatalog.RiverLifeIndex);
        }
    }

    /// <summary>The one-time hint of the first pickup, built by the scene's guidance.</summary>
    public static SimpleTutorialUI? PickupHint()
    {
        foreach (var t in SceneObject.FindAll<SimpleTutorialUI>(includeInactive: true))
            if (t.id == GameSceneGuidance.PickupHintId) return t;
        return null;
    }
}
