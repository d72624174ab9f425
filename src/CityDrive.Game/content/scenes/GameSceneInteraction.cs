using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// What the game scene has for the thumbs: the interaction overlay with the target indicators, the
/// message popup, the desktop's keys for the thumbs, the impact effects, and three trailers parked
/// beside the walking player's start and at two water edges.
/// </summary>
public static class GameSceneInteraction
{
    public const string PopupCanvasName = "Popup Canvas";

    /// <summary>Over the interaction overlay (20), under the key list (40).</summary>
    public const int PopupSortingOrder = 30;

    public const string KeysName = "Desktop Keys";

    /// <summary>The water edges the trailers stand at: sites no other part of the game builds on.</summary>
    public static readonly string[] TrailerWaterEdges = [CitySiteTable.Id(CitySiteTable.WaterEdge, 3), CitySiteTable.Id(CitySiteTable.WaterEdge, 4)];

    public static InteractionOverlay Build(CityBuilder? city, WalkingDisplay walking)
    {
        var overlay = InteractionOverlay.Build();
        MessagePopup.Build(UiKit.Canvas(PopupCanvasName, PopupSortingOrder).Transform);
        var keys = new SceneObject(KeysName).Attach<InteractionKeys>();
        keys.cabinLayer = CityLayers.CabinInteraction;
        keys.focusRing = overlay.Focus;
        walking.Canvas.SceneObject.Attach<InteractiveHighlightOnShow>();
        ImpactEffects.Build();
        if (city != null) ParkTrailers(city.Plan);
        return overlay;
    }

    /// <summary>The three trailers: one behind the walking player's start, one at each of two water edges, parallel to the water a few metres back.</summary>
    public static void ParkTrailers(CityPlan plan)
    {
        var spawn = plan.PlayerSpawn;
        var back = -Forward(spawn.Yaw) * 7f;
        Park(TrailerBuilder.Box, spawn.Position + back, spawn.Yaw, "Trailer Start");
        for (var i = 0; i < TrailerWaterEdges.Length; i++)
        {
            var site = plan.Site(TrailerWaterEdges[i]);
            if (site == null) continue;
            var ashore = site.Position - Forward(site.Yaw) * 4f;
            Park(i == 0 ? TrailerBuilder.Utility : TrailerBuilder.Box, ashore, site.Yaw + 90f, "Trailer " + site.Id);
        }
    }

    /// <summary>A trailer standing level at <paramref name="ground"/>, its drawbar towards <paramref name="yaw"/>.</summary>
    public static Trailer Park(SceneObject template, Vector3 ground, float yaw, string name)
    {
        var at = ground + new Vector3(0f, TrailerBuilder.CouplerHeight, 0f);
        var o = SceneObject.Clone(template, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad));
        o.Name = name;
        o.MoveToScene();
        o.SetLive(true);
        return o.Get<Trailer>()!;
    }

    private static Vector3 Forward(float yaw) => new(MathF.Sin(yaw * MathUtil.DegToRad), 0f, MathF.Cos(yaw * MathUtil.DegToRad));
}
