using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The city's two deliveries and its tow, each on its own sites:
/// the parcels from the depot to the shop's bay (always open, the first link of the chain), the crates
/// from the harbour quay to the market's bay at night (the clock starts once they are loaded, a late
/// delivery still pays what it carried), and the trailer from the yard across town to the warehouse
/// (open once the parcels were delivered, a one-off contract).
/// </summary>
public static class TransportMissionsBuilder
{
    public const string ParcelsId = "mission_delivery";
    public const string CratesId = "mission_crates";
    public const string TrailerId = "mission_trailer";

    public const string ParcelTargetId = "parcels_target";
    public const string ParcelDestinationId = "parcels_destination";
    public const string CrateTargetId = "crates_target";
    public const string CrateDestinationId = "crates_destination";
    public const string TrailerTargetId = "trailer_target";
    public const string TrailerDestinationId = "trailer_destination";

    /// <summary>The start sites, in the order of <see cref="Build(CityPlan, Transform)"/>'s missions: each the one nearest its pickup.</summary>
    public static readonly string[] StartSites =
    [
        CitySiteTable.Id(CitySiteTable.MissionStart, 4),
        CitySiteTable.Id(CitySiteTable.MissionStart, 3),
        CitySiteTable.Id(CitySiteTable.MissionStart, 2),
    ];

    /// <summary>A box's size: it fits every trunk place (the closest stand 0.45 m apart).</summary>
    public static readonly Vector3 ParcelSize = new(0.4f, 0.3f, 0.36f);

    public static readonly Vector3 CrateSize = new(0.42f, 0.34f, 0.42f);

    private static readonly Material Cardboard = new("Parcel Cardboard", new Color(0.66f, 0.49f, 0.3f)) { Smoothness = 0.15f };
    private static readonly Material Tape = new("Parcel Tape", new Color(0.86f, 0.8f, 0.62f)) { Smoothness = 0.5f };
    private static readonly Material Timber = new("Crate Timber", new Color(0.58f, 0.42f, 0.24f)) { Smoothness = 0.2f };
    private static readonly Material TimberDark = new("Crate Slats", new Color(0.4f, 0.28f, 0.16f)) { Smoothness = 0.2f };
    private static readonly Material ConeOrange = new("Bay Cone", new Color(0.95f, 0.42f, 0.08f)) { Smoothness = 0.35f };
    private static readonly Material BayPaint = new("Bay Paint", new Color(0.98f, 0.86f, 0.2f)) { Smoothness = 0.2f };
    private static readonly Material StartGlow = new(Shader.Find(Shader.TransparentName), "Mission Start Ring") { Color = new Color(1f, 0.82f, 0.25f, 0.45f), Emission = new Color(0.9f, 0.65f, 0.1f) };
    private static readonly Mesh Rounded = MeshBuilder.BevelledBox(Vector3.One, 0.04f, default, 2);
    private static readonly Mesh ConeMesh = MeshBuilder.Cone(0.16f, 0.7f, 10);
    private static readonly Mesh Ring = MeshBuilder.Cylinder(0.5f, 1f, 24);

    /// <summary>The missions' objects, built inactive; the caller switches each on whole.</summary>
    public static SceneObject[] Build(CityBuilder city, Transform canvas) => Build(city.Plan, canvas);

    /// <summary>The missions on <paramref name="plan"/>'s sites, inactive, in the active scene.</summary>
    public static SceneObject[] Build(CityPlan plan, Transform canvas)
    {
        var parcels = Parcels(plan, canvas);
        var crates = Crates(plan, canvas);
        var tow = Tow(plan, canvas, parcels);
        return [parcels.SceneObject, crates.SceneObject, tow.SceneObject];
    }

    private static ObjectTransportationMission Parcels(CityPlan plan, Transform canvas)
    {
        var root = Root("Mission Parcels");
        var mission = root.Attach<ObjectTransportationMission>();
        mission.missionID = ParcelsId;
        mission.type = Mission.Type.SIDE;
        mission.showAlways = true;
        mission.trunkRequired = true;
        mission.restartAvailable = true;
        mission.rewardPerObject = 400;
        mission.neededObjectsToCapture = 3;
        mission.missionTime = 300f;
        mission.lockAfterComplete = 10f;
        // The boxes are marked at once, so nothing may take their targets over with the depot's.
        mission.moveMissionPlaceFirst = false;
        mission.applyTargetsAtStart = true;
        mission.objectTargetTextId = ParcelTargetId;
        Common(mission, plan, canvas, 0, ParcelDestinationId, "Parcels Display");
        var depot = Site(plan, CitySiteTable.Depot, 1);
        Loads(mission, depot, "box_", ParcelSize, Parcel);
        Bay(mission, plan, 1);
        return mission;
    }

    private static ObjectTransportationMission Crates(CityPlan plan, Transform canvas)
    {
        var root = Root("Mission Crates");
        var mission = root.Attach<ObjectTransportationMission>();
        mission.missionID = CratesId;
        mission.type = Mission.Type.SIDE;
        mission.trunkRequired = true;
        mission.restartAvailable = true;
        mission.rewardPerObject = 450;
        mission.neededObjectsToCapture = 2;
        // The clock waits for the loading: four minutes from the quay to the market.
        mission.timerAtStart = false;
        mission.startTimerAtObjectsCaptured = true;
        mission.missionTime = 240f;
        mission.rewardAnyway = true;
        mission.lockAfterComplete = 20f;
        mission.lockAfterFailure = 3f;
        mission.applyDayTime = true;
        mission.dayTime = Mission.DayTime.NIGHT;
        mission.returnDayTime = true;
        // First to the quay; the crates are marked when the player gets there.
        mission.moveMissionPlaceFirst = true;
        mission.applyTargetsAtStart = false;
        mission.objectTargetTextId = CrateTargetId;
        Common(mission, plan, canvas, 1, CrateDestinationId, "Crates Display");
        var harbour = Site(plan, CitySiteTable.Harbour, 1);
        mission.missionPlace = Point(root, "Quay", harbour.Point("parking")!.Value);
        Loads(mission, harbour, "crate_", CrateSize, Crate);
        Bay(mission, plan, 2);
        return mission;
    }

    private static TrailerTransportation Tow(CityPlan plan, Transform canvas, Mission previous)
    {
        var root = Root("Mission Trailer");
        var mission = root.Attach<TrailerTransportation>();
        mission.missionID = TrailerId;
        mission.type = Mission.Type.MAIN;
        mission.previousMission = previous;
        mission.singlePassMission = true;
        mission.reward = 1000;
        mission.missionTime = 600f;
        mission.lockAfterFailure = 5f;
        mission.moveMissionPlaceFirst = false;
        mission.trailerTargetTextId = TrailerTargetId;
        Common(mission, plan, canvas, 2, TrailerDestinationId, "Trailer Display");
        var yard = Site(plan, CitySiteTable.Yard, 1).Point("trailer")!.Value;
        var at = yard.Position + new Vector3(0f, TrailerBuilder.CouplerHeight, 0f);
        var trailer = SceneObject.Clone(TrailerBuilder.Box, at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yard.Yaw * MathUtil.DegToRad), root.Transform);
        trailer.Name = "Trailer";
        mission.trailer = trailer.Get<Trailer>();
        Bay(mission, plan, 3);
        return mission;
    }

    // What every transport mission has: its display, its start zone with the ring the player drives
    // into, its marker on the maps and the marker template and icon of its targets.
    private static void Common(Mission mission, CityPlan plan, Transform canvas, int index, string destinationTextId, string displayName)
    {
        var root = mission.SceneObject;
        mission.ui = MissionDisplays.Build<MissionUI>(canvas, displayName);
        mission.destinationTargetTextId = destinationTextId;
        mission.destinationTargetSprite = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        mission.targetMarkerTemplate = MissionMarkers.TargetTemplate;

        var site = plan.Site(StartSites[index]) ?? throw new InvalidOperationException("The city has no " + StartSites[index]);
        var zone = site.Point("zone")!.Value;
        var start = Zone(root, "Start", zone.Position, zone.Yaw, zone.Size, MissionTrigger.Type.START);
        var ring = new SceneObject("Ring") { Layer = CityLayers.Props };
        ring.Transform.SetParent(start.Transform, false);
        ring.Transform.Position = site.Position + new Vector3(0f, 0.03f, 0f);
        ring.Transform.LocalScale = new Vector3(zone.Size.X, 0.04f, zone.Size.Z);
        var r = ring.Attach<MeshRenderer>();
        r.Mesh = Ring;
        r.CommonMaterial = StartGlow;
        r.CastShadows = false;

        MissionMarkers.Mission(root, site.Position);
    }

    // The loads on the site's points named prefix_01 and on, each a transportable with its model
    // first and the walking player's thumb above it.
    private static void Loads(ObjectTransportationMission mission, CitySite site, string prefix, Vector3 size, Action<SceneObject, Vector3> dress)
    {
        var container = new SceneObject(prefix == "box_" ? "Parcels" : "Crates");
        container.Transform.SetParent(mission.Transform, false);
        var group = container.Attach<TransportableObjectsGroup>();
        var n = 0;
        foreach (var point in site.Points)
        {
            if (!point.Name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var load = new SceneObject(point.Name) { Layer = CityLayers.Props };
            load.Transform.SetParent(container.Transform, false);
            // A little turn each, so a row of them does not look stamped.
            load.Transform.SetPose(point.Position + new Vector3(0f, size.Y * 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (point.Yaw + 11f * (n++ % 3 - 1)) * MathUtil.DegToRad));
            var model = new SceneObject("Model") { Layer = CityLayers.Props };
            model.Transform.SetParent(load.Transform, false);
            dress(model, size);
            var box = model.Attach<ColliderBox>();
            box.Size = size;
            var transportable = load.Attach<TransportableObject>();
            transportable.model = model.Transform;
            transportable.mission = mission;
            transportable.time = 0.3f;
            var thumbObject = new SceneObject("Thumb") { Layer = CityLayers.InteractionThumbs };
            thumbObject.Transform.SetParent(load.Transform, false);
            thumbObject.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.25f, 0f);
            var sphere = thumbObject.Attach<ColliderSphere>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.25f;
            var thumb = thumbObject.Attach<InteractiveButtonThumb>();
            thumb.attachedObject = transportable;
            thumb.elementTemplate = ThumbTemplates.Button;
            thumb.buttonSprite = ThumbIcons.Hand;
            group.objects.Add(transportable);
        }
    }

    private static void Parcel(SceneObject model, Vector3 size)
    {
        SceneKit.Part(model, "Box", Rounded, Cardboard, Vector3.Zero, size);
        SceneKit.Part(model, "Tape", Rounded, Tape, new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(0.07f, 0.006f, size.Z + 0.004f));
    }

    private static void Crate(SceneObject model, Vector3 size)
    {
        SceneKit.Part(model, "Body", Rounded, Timber, Vector3.Zero, size * 0.96f);
        for (var k = -1; k <= 1; k += 2)
        {
            SceneKit.Part(model, "Slat Top " + k, Rounded, TimberDark, new Vector3(0f, k * size.Y * 0.3f, size.Z * 0.49f), new Vector3(size.X, 0.05f, 0.02f));
            SceneKit.Part(model, "Slat Back " + k, Rounded, TimberDark, new Vector3(0f, k * size.Y * 0.3f, -size.Z * 0.49f), new Vector3(size.X, 0.05f, 0.02f));
            SceneKit.Part(model, "Post " + k, Rounded, TimberDark, new Vector3(k * size.X * 0.47f, 0f, size.Z * 0.49f), new Vector3(0.04f, size.Y, 0.025f));
        }
    }

    // The delivery zone: loading bay number ordinal, off until the run says so, with its finish zone,
    // the painted bay and the cones that stand only while the run goes on.
    private static void Bay(Mission mission, CityPlan plan, int ordinal)
    {
        var site = Site(plan, CitySiteTable.LoadingBay, ordinal);
        var box = site.Point("bay")!.Value;
        var length = box.Size.Z;
        var bay = new SceneObject("Bay");
        bay.Transform.SetParent(mission.Transform, false);
        bay.Transform.SetPose(site.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, box.Yaw * MathUtil.DegToRad));
        switch (mission)
        {
            case ObjectTransportationMission delivery: delivery.endTrigger = bay.Transform; break;
            case TrailerTransportation tow: tow.endTrigger = bay.Transform; break;
        }
        var finish = Zone(bay, "Finish", box.Position, box.Yaw, box.Size, MissionTrigger.Type.FINISH);
        finish.stopCar = true;
        finish.result = Mission.MissionResult.SUCCESS;

        var cones = new SceneObject("Cones") { Layer = CityLayers.Props };
        cones.Transform.SetParent(bay.Transform, false);
        var half = new Vector2(box.Size.X * 0.5f + 0.45f, length * 0.5f);
        for (var i = 0; i < 6; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var along = (i / 2 - 1) * half.Y * 0.9f;
            var cone = SceneKit.Part(cones, "Cone " + (i + 1), ConeMesh, ConeOrange, new Vector3(side * half.X, 0.35f, along), Vector3.One);
            cone.Layer = CityLayers.Props;
        }
        // The painted outline: two long lines and the far end.
        SceneKit.Part(cones, "Line L", Rounded, BayPaint, new Vector3(-box.Size.X * 0.5f, 0.01f, 0f), new Vector3(0.12f, 0.015f, length));
        SceneKit.Part(cones, "Line R", Rounded, BayPaint, new Vector3(box.Size.X * 0.5f, 0.01f, 0f), new Vector3(0.12f, 0.015f, length));
        SceneKit.Part(cones, "Line End", Rounded, BayPaint, new Vector3(0f, 0.01f, length * 0.5f), new Vector3(box.Size.X, 0.015f, 0.12f));
        var owned = cones.Attach<MissionObject>();
        owned.owner = mission;
        owned.type = MissionObject.MissionObjectType.ENABLE_OWNED;
        mission.AttachObject(owned);
    }

    private static MissionTrigger Zone(SceneObject parent, string name, Vector3 position, float yaw, Vector3 size, MissionTrigger.Type type)
    {
        var o = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPose(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.DegToRad));
        var box = o.Attach<ColliderBox>();
        box.Size = size;
        box.IsTrigger = true;
        var trigger = o.Attach<MissionTrigger>();
        trigger.type = type;
        // Only the player's car: on foot, the current car can be one parked far away.
        trigger.mask = CityLayers.PlayerCarMask;
        return trigger;
    }

    private static Transform Point(SceneObject parent, string name, CitySitePoint point)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPose(point.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, point.Yaw * MathUtil.DegToRad));
        return o.Transform;
    }

    private static CitySite Site(CityPlan plan, string kind, int ordinal)
    {
        var id = CitySiteTable.Id(kind, ordinal);
        return plan.Site(id) ?? throw new InvalidOperationException("The city has no " + id);
    }

    // Switched off before anything is attached, so nothing under it wakes until the caller turns it on.
    private static SceneObject Root(string name)
    {
        var root = new SceneObject(name);
        root.SetLive(false);
        return root;
    }
}
