using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.ownership;

/// <summary>
/// A showroom in the glass hall of a showroom site: a polished floor, turntable stands under spot lamps,
/// walls with a door gap, the hall and entrance zones, the hostess's spot by the door, the drive-away
/// spot outside and the marker with its new-car badge.
/// </summary>
public static class ShowroomBuilder
{
    public const float DoorWidth = 4f;
    private static readonly Lazy<SceneObject[]> hostesses = new(() => [PedestrianTemplates.Build<MissionHuman>(PedestrianLook.All[1])]);

    public static CarShowRoom Build(SceneObject site, CityBuilding hall, string id, string[] cars, OwnershipMaps maps)
    {
        var y = CityJunctionShaper.SidewalkHeight;
        var o = new SceneObject("Showroom " + id);
        o.SetLive(false);
        o.Transform.Position = CityPolyline.To3(hall.Center, y);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(hall.Front.X, hall.Front.Y));
        var w = hall.Width;
        var d = hall.Depth;
        var room = o.Attach<CarShowRoom>();
        room.id = id;
        room.cars = cars.ToList();
        room.carSpawnPlace = site.Transform.FindChild("delivery");

        SceneKit.Part(o, "Floor", OwnershipArt.Cube, OwnershipArt.HallFloor, new Vector3(0f, 0.33f, 0f), new Vector3(w - 0.4f, 0.04f, d - 0.4f));
        var walls = new SceneObject("Walls") { Layer = CityLayers.StaticWorld };
        walls.Transform.SetParent(o.Transform, false);
        var solid = new SurfaceMaterial();
        var h = hall.Height;
        SceneKit.Part(walls, "Back", null, OwnershipArt.Trim, new Vector3(0f, h / 2f, -d / 2f), new Vector3(w, h, 0.3f), collider: solid);
        SceneKit.Part(walls, "Left", null, OwnershipArt.Trim, new Vector3(-w / 2f, h / 2f, 0f), new Vector3(0.3f, h, d), collider: solid);
        SceneKit.Part(walls, "Right", null, OwnershipArt.Trim, new Vector3(w / 2f, h / 2f, 0f), new Vector3(0.3f, h, d), collider: solid);
        var side = (w - DoorWidth) / 2f;
        SceneKit.Part(walls, "Front L", null, OwnershipArt.Trim, new Vector3(-(DoorWidth + side) / 2f, h / 2f, d / 2f), new Vector3(side, h, 0.3f), collider: solid);
        SceneKit.Part(walls, "Front R", null, OwnershipArt.Trim, new Vector3((DoorWidth + side) / 2f, h / 2f, d / 2f), new Vector3(side, h, 0.3f), collider: solid);
        SceneKit.Part(o, "Counter", OwnershipArt.Cube, OwnershipArt.Counter, new Vector3(w / 2f - 3.5f, 0.85f, d / 2f - 4f), new Vector3(2.6f, 1.05f, 0.8f), collider: solid);

        var count = cars.Length;
        for (var i = 0; i < count; i++)
        {
            var x = (i - (count - 1) / 2f) * (w - 6f) / Math.Max(1, count);
            var stand = new SceneObject("Stand " + i) { Layer = CityLayers.TriggerZones };
            stand.Transform.SetParent(o.Transform, false);
            stand.Transform.LocalPosition = new Vector3(x, 0.35f, -1.5f);
            stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * (0.8f + 0.2f * i));
            stand.Attach<ColliderBox>().Size = new Vector3(6f, 3f, 7f);
            var place = stand.Attach<ShowRoomPlace>();
            place.mask = CityLayers.WalkingPlayerMask;
            var disc = SceneKit.Part(stand, "Turntable", OwnershipArt.Disc, OwnershipArt.Turntable, new Vector3(0f, 0.06f, 0f), new Vector3(5.6f, 0.12f, 5.6f));
            SceneKit.Part(disc, "Rim", OwnershipArt.Disc, OwnershipArt.TurntableRim, new Vector3(0f, -0.3f, 0f), new Vector3(1.03f, 0.5f, 1.03f));
            var spot = new SceneObject("Car Spot");
            spot.Transform.SetParent(stand.Transform, false);
            spot.Transform.LocalPosition = new Vector3(0f, 0.13f, 0f);
            place.carSpawnPlace = spot.Transform;
            Lamp(o, new Vector3(x, h - 1.2f, -1.5f), 12f, 2.2f);
        }
        Lamp(o, new Vector3(0f, h - 1.2f, d / 2f - 3f), 10f, 1.4f);

        var zone = Zone(o, "Hall Zone", new Vector3(0f, 1.6f, 0f), new Vector3(w - 0.8f, 3.2f, d - 0.8f));
        room.trigger = zone;
        room.triggerMask = CityLayers.WalkingPlayerMask | CityLayers.PlayerCarMask;
        var entrance = Zone(o, "Entrance Zone", new Vector3(0f, 1.4f, d / 2f - 1.2f), new Vector3(DoorWidth + 1f, 2.8f, 3f));
        room.enterTrigger = entrance;
        room.enterTriggerMask = CityLayers.WalkingPlayerMask;
        var girl = new SceneObject("Hostess Spot");
        girl.Transform.SetParent(o.Transform, false);
        girl.Transform.LocalPosition = new Vector3(w / 2f - 3.5f, 0.35f, d / 2f - 3f);
        room.girlSpawn = girl.Transform;
        room.girlPrefabs = hostesses.Value;

        var marker = o.Attach<CarShowRoomMapProjectable>();
        marker.mainMap = maps.CityMap;
        marker.additionalMaps = maps.Minimaps;
        marker.staticMarker = true;
        marker.icon = MapIcons.Get(MapIconKind.Showroom, MapMarkers.IconSize);
        marker.color = MapMarkerColors.Solid(MapMarkerColors.Showroom);
        marker.customTemplate = OwnershipTemplates.ShowroomMarker;
        marker.showRoom = room;
        o.SetLive(true);
        return room;
    }

    private static ColliderTrigger Zone(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var z = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        z.Transform.SetParent(parent.Transform, false);
        z.Transform.LocalPosition = at;
        z.Attach<ColliderBox>().Size = size;
        return z.Attach<ColliderTrigger>();
    }

    private static void Lamp(SceneObject parent, Vector3 at, float range, float intensity)
    {
        var l = new SceneObject("Lamp");
        l.Transform.SetParent(parent.Transform, false);
        l.Transform.LocalPosition = at;
        var light = l.Attach<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.97f, 0.92f);
        light.Range = range;
        light.Intensity = intensity;
        light.Shadows = LightShadows.None;
    }
}
