using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.content.missions;

/// <summary>
/// A mission's start zone on its city site: the trigger box that only the player's car opens, the
/// glowing ring the player drives into and the mission's marker on the maps.
/// </summary>
public static class MissionStartZone
{
    /// <summary>The amber ring of the races.</summary>
    public static readonly Material Amber = new(Shader.Find(Shader.TransparentName), "Race Start Ring") { Color = new Color(1f, 0.82f, 0.25f, 0.45f), Emission = new Color(0.9f, 0.65f, 0.1f) };

    private static readonly Mesh Ring = MeshBuilder.Cylinder(0.5f, 1f, 24);

    public static SceneObject Build(SceneObject root, Mission mission, CityPlan plan, string siteName, Material glow)
    {
        var site = plan.Site(siteName) ?? throw new InvalidOperationException("The city has no " + siteName);
        var point = site.Point("zone")!.Value;
        var start = new SceneObject("Start") { Layer = CityLayers.TriggerZones };
        start.Transform.SetParent(root.Transform, false);
        start.Transform.SetPose(point.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, point.Yaw * MathUtil.DegToRad));
        var box = start.Attach<ColliderBox>();
        box.Size = point.Size;
        box.IsTrigger = true;
        var trigger = start.Attach<MissionTrigger>();
        trigger.mission = mission;
        trigger.type = MissionTrigger.Type.START;
        // Only the player's car: on foot, the current car can be one parked far away.
        trigger.mask = CityLayers.PlayerCarMask;
        var ring = new SceneObject("Ring") { Layer = CityLayers.Props };
        ring.Transform.SetParent(start.Transform, false);
        ring.Transform.Position = site.Position + new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(point.Size.X, 0.04f, point.Size.Z);
        var r = ring.Attach<MeshRenderer>();
        r.Mesh = Ring;
        r.CommonMaterial = glow;
        r.CastShadows = false;
        MissionMarkers.Mission(root, site.Position);
        return start;
    }
}
