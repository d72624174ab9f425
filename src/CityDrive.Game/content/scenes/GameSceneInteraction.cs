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
        if (city != null)
        {
            foreach (var trailer in ParkTrailers(city.Plan)) ClearProps(city.Root, trailer.Transform.Position, TrailerClearance);
        }
        return overlay;
    }

    /// <summary>How far round a parked trailer no street prop may stand (its half length and a margin).</summary>
    public const float TrailerClearance = 4.5f;

    /// <summary>
    /// Takes away the bins, benches, hydrants and signs standing within <paramref name="radius"/> of
    /// <paramref name="at"/> on the ground: a trailer parked on one knocked it over as the scene began.
    /// </summary>
    public static void ClearProps(SceneObject cityRoot, Vector3 at, float radius)
    {
        var props = cityRoot.Transform.FindChild("Props");
        if (props == null) return;
        foreach (var group in (ReadOnlySpan<string>)["Bins", "Benches", "Hydrants", "Signs"])
        {
            var g = props.FindChild(group);
            if (g == null) continue;
            for (var i = g.ChildCount - 1; i >= 0; i--)
            {
                var prop = g.GetChild(i);
                var d = prop.Position - at;
                if (d.X * d.X + d.Z * d.Z >= radius * radius) continue;
                // Out of its group at once, so nothing that walks the group later (the crash set-up) meets it.
                prop.SetParent(null, true);
                prop.SceneObject.Destroy();
            }
        }
    }

    /// <summary>The three trailers: one behind the walking player's start, one at each of two water edges, parallel to the water a few metres back.</summary>
    public static List<Trailer> ParkTrailers(CityPlan plan)
    {
        var parked = new List<Trailer>();
        var spawn = plan.PlayerSpawn;
        var back = -Forward(spawn.Yaw) * 7f;
        parked.Add(Park(TrailerBuilder.Box, spawn.Position + back, spawn.Yaw, "Trailer Start"));
        for (var i = 0; i < TrailerWaterEdges.Length; i++)
        {
            var site = plan.Site(TrailerWaterEdges[i]);
            if (site == null) continue;
            var ashore = site.Position - Forward(site.Yaw) * 4f;
            parked.Add(Park(i == 0 ? TrailerBuilder.Utility : TrailerBuilder.Box, ashore, site.Yaw + 90f, "Trailer " + site.Id));
        }
        return parked;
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
