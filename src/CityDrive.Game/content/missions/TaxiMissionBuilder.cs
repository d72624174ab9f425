using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;
using LocalizationWizard;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.missions;

/// <summary>The city's taxi mission: its stand, its stops with their client points, zones, marker and display.</summary>
public static class TaxiMissionBuilder
{
    public const string MissionId = "mission_taxi";
    public const string ObjectName = "Taxi Mission";
    public const string DisplayName = "Taxi Display";

    /// <summary>The start site, beside the taxi stand.</summary>
    public static readonly string StartSite = CitySiteTable.Id(CitySiteTable.MissionStart, 1);

    /// <summary>What the player is to do, for the mission's offer.</summary>
    public const string TargetTextId = "mission_taxi_target";

    public const string PickUpTextId = "taxi_target_pickup";
    public const string ClientTextId = "taxi_target_client";
    public const string DropOffTextId = "taxi_target_dropoff";
    public const string TimeOverTextId = "taxi_time_over";
    public const string ClientDeadTextId = "taxi_client_dead";
    public const string RewardTextId = TaxiMissionUI.TankRewardTextId;

    /// <summary>Metres between two client points along the pavement.</summary>
    public const float ClientSpacing = 1.8f;

    /// <summary>The pick-up and drop-off zones: as wide as a lane, as long as a stop.</summary>
    public static readonly Vector3 StopZoneSize = new(3.5f, 3f, 10f);

    public static readonly Vector3 StartZoneSize = new(5f, 3f, 5f);

    // One figure per look, all carrying a passenger's pedestrian component; made once per run.
    private static readonly Lazy<SceneObject[]> clientFigures = new(() =>
    {
        var looks = PedestrianLook.All;
        var made = new SceneObject[looks.Length];
        for (var i = 0; i < looks.Length; i++) made[i] = PedestrianTemplates.Build<MissionHuman>(looks[i]);
        return made;
    });

    /// <summary>The client figures, one per pedestrian look.</summary>
    public static IReadOnlyList<SceneObject> ClientTemplates => clientFigures.Value;

    /// <summary>The taxi mission's object, built inactive; the caller switches it on whole.</summary>
    public static SceneObject? Build(CityBuilder city, Transform canvas)
    {
        var sites = city.Root.Transform.FindChild("Sites");
        var start = sites?.FindChild(StartSite)?.FindChild("zone");
        if (sites == null || start == null) return null;

        var root = new SceneObject(ObjectName);
        root.SetLive(false);
        var taxi = root.Attach<TaxiMission>();
        taxi.missionID = MissionId;
        taxi.timePerKM = 120f;
        taxi.missionTime = 300f;
        taxi.moveMissionPlaceFirst = false;
        // The taxi pays in fuel, not money: a doubled nothing would only promise what never comes.
        taxi.doubleRewardAtFirstComplete = false;
        taxi.clientTemplates = [.. ClientTemplates];
        taxi.takeClientsTargetTextId = PickUpTextId;
        taxi.waitClientTargetTextId = ClientTextId;
        taxi.destinationTargetTextId = DropOffTextId;
        taxi.destinationTargetSprite = MapIcons.Get(MapIconKind.Mission, MapMarkers.IconSize);
        taxi.targetMarkerTemplate = MissionMarkers.TargetTemplate;

        // The site's zone point is the middle of its box, not its floor: a box raised off the point would
        // float above the car's roof and close the offer as soon as the car settles.
        var startZone = Zone(root, "Start Zone", start.Position, start.Rotation, StartZoneSize, onFloor: false);
        var trigger = startZone.Attach<MissionTrigger>();
        trigger.mission = taxi;
        trigger.type = MissionTrigger.Type.START;
        trigger.mask = CityLayers.PlayerCarMask;
        MissionMarkers.Mission(root, start.Position);

        taxi.tripStartTrigger = TripZone(root, "Pick-up Zone", taxi, MissionTrigger.Type.START);
        taxi.tripEndTrigger = TripZone(root, "Drop-off Zone", taxi, MissionTrigger.Type.FINISH);

        var stops = new SceneObject("Stops");
        stops.Transform.SetParent(root.Transform, false);
        foreach (var site in city.Plan.Sites)
        {
            if (site.Kind != CitySiteTable.TaxiStop) continue;
            Stop(stops, site);
        }

        taxi.ui = Display(canvas);
        return root;
    }

    /// <summary>
    /// The stop's client points: from the site's pick-up point along the pavement, in the direction of
    /// traffic; stops with an odd ordinal have 4, the others 3.
    /// </summary>
    public static Vector3[] ClientPoints(CitySite site)
    {
        var pickup = site.Point("pickup")!.Value;
        var along = Along(site.Yaw);
        var count = site.Ordinal % 2 == 1 ? 4 : 3;
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = pickup.Position + along * (i * ClientSpacing);
        return points;
    }

    private static Vector3 Along(float yawDegrees)
    {
        var r = yawDegrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    private static void Stop(SceneObject parent, CitySite site)
    {
        var o = new SceneObject("Stop " + site.Id);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPose(site.Position, Yaw(site.Yaw));
        var stop = o.Attach<TaxiPosition>();
        var zone = site.Point("stop")!.Value;
        var point = new SceneObject("Zone Point");
        point.Transform.SetParent(o.Transform, false);
        point.Transform.SetPose(zone.Position, Yaw(zone.Yaw));
        stop.trigger = point.Transform;
        var pickup = site.Point("pickup")!.Value;
        var at = ClientPoints(site);
        stop.clients = new Transform[at.Length];
        for (var i = 0; i < at.Length; i++)
        {
            var c = new SceneObject("Client " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            c.Transform.SetParent(o.Transform, false);
            c.Transform.SetPose(at[i], Yaw(pickup.Yaw));
            stop.clients[i] = c.Transform;
        }
    }

    private static SceneObject Zone(SceneObject parent, string name, Vector3 position, Quaternion rotation, Vector3 size, bool onFloor = true)
    {
        var o = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.SetPose(position, rotation);
        var box = o.Attach<ColliderBox>();
        box.Size = size;
        box.Center = onFloor ? new Vector3(0f, size.Y / 2f, 0f) : Vector3.Zero;
        box.IsTrigger = true;
        return o;
    }

    // Off until the run places it at its stop.
    private static Transform TripZone(SceneObject parent, string name, TaxiMission taxi, MissionTrigger.Type type)
    {
        var o = Zone(parent, name, Vector3.Zero, Quaternion.Identity, StopZoneSize);
        var trigger = o.Attach<TaxiMissionTrigger>();
        trigger.mission = taxi;
        trigger.type = type;
        trigger.mask = CityLayers.PlayerCarMask;
        o.SetLive(false);
        return o.Transform;
    }

    /// <summary>The taxi's display with its two failure reasons inside the fail panel.</summary>
    public static TaxiMissionUI Display(Transform canvas)
    {
        var ui = MissionDisplays.Build<TaxiMissionUI>(canvas, DisplayName);
        var fail = ui.failUI?.Transform ?? FailPanel(ui);
        ui.timeOverUI = Reason(fail, "Time Over", TimeOverTextId);
        ui.clientDeadUI = Reason(fail, "Client Dead", ClientDeadTextId);
        // The reward is a full tank: the pump's sign beside it, not the money coin.
        foreach (var coin in ui.SceneObject.GetAllBelow<UiImage>(includeInactive: true))
        {
            if (coin.SceneObject.Name != "Coin") continue;
            coin.Sprite = MapIcons.Get(MapIconKind.Fuel, 44f);
            coin.Transform.FindChild("Mark")?.SceneObject.SetLive(false);
        }
        return ui;
    }

    // A plain fail panel for a display that came without one.
    private static Transform FailPanel(TaxiMissionUI ui)
    {
        var rect = UiKit.Element("Fail", ui.Transform).Centered(520f, 220f);
        var panel = rect.SceneObject.Attach<GUIGroup>();
        ui.failUI = panel;
        rect.SceneObject.SetLive(false);
        return rect.Transform;
    }

    private static SceneObject Reason(Transform fail, string name, string textId)
    {
        var rect = UiKit.Element(name, fail).Fill(16f, 16f, 16f, 120f);
        var label = UiKit.Label(rect.Transform, "Text", textId, UiStyle.BodySize, align: UiAlign.Center);
        label.SceneObject.Attach<TextLocalizableEntity>().ID = textId;
        rect.SceneObject.SetLive(false);
        return rect.SceneObject;
    }
}
