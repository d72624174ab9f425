/*
 * Assembles a complete garage under a site object and returns its Garage component. Build measures
 * the site's parking points to find the shed's size, centre and facing, and turns the garage's
 * root so that its local +z looks at the road. Shed, Door and Markers then work purely in that
 * frame, while the places are put back on the parking points in world space. The root is inactive
 * until every component has its fields, and is switched on as the last step.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.ownership;

/// <summary>
/// A garage on a garage site: a lit shed over the site's parking points with a roller door to the road,
/// the zone in which the player counts as inside, one car-sized place per parking point, and its three
/// markers (the detailed one on the city map, the choice on the delivery map, the plain one on the minimaps).
/// </summary>
public static class GarageBuilder
{
    public const float ShedHeight = 3.6f;
    /// <summary>
    /// Equals the door panel's height, ShedHeight minus the 0.3 of the lintel, so the raised door's
    /// lower edge ends level with the lintel's underside. Change it together with ShedHeight.
    /// </summary>
    public const float DoorLift = 3.3f;
    /// <summary>
    /// How far the garage's zone reaches out in front of the door.
    /// </summary>
    public const float Apron = 3f;

    public static Garage Build(SceneObject site, string id, int placeCount, int price, OwnershipMaps maps)
    {
        // Looks for parking_01 to parking_04 and skips missing ones, so later indexes count the
        // points found and not the numbers in their names. At least one must exist, because Min
        // and Average below throw on an empty list.
        var points = new List<Transform>();
        for (var i = 1; i <= 4; i++)
            if (site.Transform.FindChild("parking_" + i.ToString("00", CultureInfo.InvariantCulture)) is { } t) points.Add(t);
        // The shed's frame: x along the road, z towards it, from the parking points as the site placed them.
        var local = points.Select(p => site.Transform.PointToLocal(p.Position)).ToList();
        // The 3.5 on either side leaves room beside the outermost bays. Points at x -4.5, -1.5,
        // 1.5 and 4.5 give -8 to 8, a width of 16.
        var minX = local.Min(p => p.X) - 3.5f;
        var maxX = local.Max(p => p.X) + 3.5f;
        var z = local.Average(p => p.Z);
        // The road is taken to lie on the side of the site's origin on which the parking points
        // stand; an average z of exactly 0 counts as the positive side.
        var toRoad = MathF.Sign(z) == 0 ? 1f : MathF.Sign(z);
        var width = maxX - minX;
        // The front lies 3.8 beyond the points towards the road and the back 4.2 behind them, so
        // the depth comes to 8 on either side. With z 6 the shed runs from 1.8 to 9.8 and its
        // centre is at 5.8.
        var front = z + toRoad * 3.8f;
        var back = z - toRoad * 4.2f;
        var depth = MathF.Abs(front - back);
        var cx = (minX + maxX) / 2f;
        var cz = (front + back) / 2f;

        var o = new SceneObject("Garage " + id) { Layer = CityLayers.TriggerZones };
        o.SetLive(false);
        o.Transform.SetParent(site.Transform, false);
        o.Transform.LocalPosition = new Vector3(cx, 0f, cz);
        // A half turn for sites whose road is on the negative side, so the door and the apron can
        // be placed at +z without a case for each direction.
        o.Transform.LocalRotation = toRoad > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var zone = o.Attach<Platform.Physics.ColliderBox>();
        // The apron before the door counts as inside, so the player on foot can ask for the door to open.
        zone.Size = new Vector3(width - 0.6f, ShedHeight, depth + Apron);
        // Shifting the centre by half the apron keeps the rear edge at the back wall. With a depth
        // of 8 the zone runs from -4 to 7, while the door stands at 4.
        zone.Center = new Vector3(0f, ShedHeight / 2f, Apron / 2f);
        var garage = o.Attach<Garage>();
        garage.id = id;
        garage.price = price;
        // The name is looked up by text id, so each site id needs a matching entry ending in
        // _name.
        garage.nameTextId = id + "_name";
        garage.icon = MapIcons.Get(MapIconKind.Garage, 96f);
        garage.freePlaceIcon = MapIcons.Get(MapIconKind.Garage, MapMarkers.IconSize);
        garage.freePlaceTextId = "garage_free_place";
        // Combines both layers, so the garage responds to the player on foot as well as in the
        // car.
        garage.mask = CityLayers.WalkingPlayerMask | CityLayers.PlayerCarMask;

        Shed(o, width, depth, id);
        garage.door = Door(o, width, depth);

        var places = new List<GaragePlace>();
        // The number of places is capped by the points found: asking for 4 on a site with 3 points
        // gives 3.
        for (var i = 0; i < Math.Min(placeCount, points.Count); i++)
        {
            var p = new SceneObject("Place " + i.ToString(CultureInfo.InvariantCulture)) { Layer = CityLayers.TriggerZones };
            p.Transform.SetParent(o.Transform, false);
            // Set in world space after parenting, since the root is moved and perhaps turned
            // relative to the site. The lift of 0.05 clears the floor slab, whose top is at 0.04.
            p.Transform.Position = points[i].Position + new Vector3(0f, 0.05f, 0f);
            p.Transform.Rotation = points[i].Rotation;
            var box = p.Attach<Platform.Physics.ColliderBox>();
            // Sized for one car, with its underside on the place's origin (0.8 is half of 1.6).
            // The bay lines' inner edges are at 1.4 from the middle, which leaves 0.2 beside the
            // box on each side.
            box.Size = new Vector3(2.4f, 1.6f, 4.6f);
            box.Center = new Vector3(0f, 0.8f, 0f);
            var place = p.Attach<GaragePlace>();
            // The id is the index within this garage, so it is not unique across garages, and it
            // names the same bay only as long as the points keep their order.
            place.placeId = i.ToString(CultureInfo.InvariantCulture);
            place.carLayer = CityLayers.PlayerCarMask;
            places.Add(place);
            // The bay's painted lines.
            SceneKit.Part(p, "Bay Line L", OwnershipArt.Cube, OwnershipArt.Paint, new Vector3(-1.45f, 0.01f, 0f), new Vector3(0.1f, 0.02f, 5f));
            SceneKit.Part(p, "Bay Line R", OwnershipArt.Cube, OwnershipArt.Paint, new Vector3(1.45f, 0.01f, 0f), new Vector3(0.1f, 0.02f, 5f));
        }
        garage.Places = places.ToArray();
        Markers(o, maps);
        o.SetLive(true);
        return garage;
    }

    // Walls, roof, a concrete floor, strip lights; the front is left to the door.
    private static void Shed(SceneObject o, float width, float depth, string id)
    {
        // The shell gets the static world layer because the root it hangs from is on the trigger
        // layer.
        var shell = new SceneObject("Shed") { Layer = CityLayers.StaticWorld };
        shell.Transform.SetParent(o.Transform, false);
        var hw = width / 2f;
        var hd = depth / 2f;
        var wall = OwnershipArt.GarageWall;
        var solid = new Platform.Physics.SurfaceMaterial();
        SceneKit.Part(shell, "Floor", OwnershipArt.Cube, OwnershipArt.Concrete, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, depth));
        SceneKit.Part(shell, "Back", OwnershipArt.Cube, wall, new Vector3(0f, ShedHeight / 2f, -hd), new Vector3(width, ShedHeight, 0.25f), collider: solid);
        SceneKit.Part(shell, "Left", OwnershipArt.Cube, wall, new Vector3(-hw, ShedHeight / 2f, 0f), new Vector3(0.25f, ShedHeight, depth), collider: solid);
        SceneKit.Part(shell, "Right", OwnershipArt.Cube, wall, new Vector3(hw, ShedHeight / 2f, 0f), new Vector3(0.25f, ShedHeight, depth), collider: solid);
        // The roof's underside rests exactly on the walls at ShedHeight, and it overhangs them by
        // 0.3 on each side.
        SceneKit.Part(shell, "Roof", OwnershipArt.Cube, OwnershipArt.Roof, new Vector3(0f, ShedHeight + 0.12f, 0f), new Vector3(width + 0.6f, 0.24f, depth + 0.6f), collider: solid);
        SceneKit.Part(shell, "Lintel", OwnershipArt.Cube, OwnershipArt.Trim, new Vector3(0f, ShedHeight - 0.15f, hd), new Vector3(width + 0.3f, 0.3f, 0.35f));
        SceneKit.Part(shell, "Sign", OwnershipArt.Cube, OwnershipArt.Sign, new Vector3(0f, ShedHeight + 0.6f, hd + 0.1f), new Vector3(MathF.Min(6f, width * 0.5f), 0.7f, 0.12f));
        // Steps by 2 so that k is only -1 and 1, which puts one strip and lamp in each half: at x
        // -4 and 4 for a width of 16. The strip merely glows, and the point light hung 0.35 below
        // it lights the room.
        for (var k = -1; k <= 1; k += 2)
        {
            SceneKit.Part(shell, "Strip " + k, OwnershipArt.Cube, OwnershipArt.Strip, new Vector3(k * width / 4f, ShedHeight - 0.05f, 0f), new Vector3(0.25f, 0.06f, depth * 0.8f));
            var lamp = new SceneObject("Lamp " + k);
            lamp.Transform.SetParent(shell.Transform, false);
            lamp.Transform.LocalPosition = new Vector3(k * width / 4f, ShedHeight - 0.4f, 0f);
            var light = lamp.Attach<Light>();
            light.Kind = LightKind.Point;
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Range = 9f;
            light.Intensity = 1.6f;
            light.Shadows = LightShadows.None;
        }
        _ = id;
    }

    private static GarageDoor Door(SceneObject o, float width, float depth)
    {
        // Panel and ribs hang from one object whose origin is at ground level in the front
        // opening, so moving that object moves the whole door.
        var d = new SceneObject("Door") { Layer = CityLayers.StaticWorld };
        d.Transform.SetParent(o.Transform, false);
        d.Transform.LocalPosition = new Vector3(0f, 0f, depth / 2f);
        SceneKit.Part(d, "Panel", OwnershipArt.Cube, OwnershipArt.RollerDoor, new Vector3(0f, (ShedHeight - 0.3f) / 2f, 0f), new Vector3(width - 0.3f, ShedHeight - 0.3f, 0.12f),
            collider: new Platform.Physics.SurfaceMaterial());
        // Five ribs divide the 3.3 high panel into six equal fields of 0.55. Their z of 0.07 lets
        // them stand out from the outer face, which is at 0.06.
        for (var k = 1; k < 6; k++)
            SceneKit.Part(d, "Rib " + k, OwnershipArt.Cube, OwnershipArt.Trim, new Vector3(0f, k * (ShedHeight - 0.3f) / 6f, 0.07f), new Vector3(width - 0.4f, 0.05f, 0.03f));
        var door = d.Attach<GarageDoor>();
        door.moveOnInteract = true;
        // Built from the closed position, so LocalPosition must already be set. Being local, the
        // lift also holds for a shed that has been turned round.
        door.targetLocalPosition = d.Transform.LocalPosition + new Vector3(0f, DoorLift, 0f);
        door.time = 1.6f;
        door.clip = ContentRegistry.Get<Platform.Audio.AudioClip>(sound.SoundLibrary.DoorClose);
        return door;
    }

    private static void Markers(SceneObject o, OwnershipMaps maps)
    {
        // The toggles draw their normal graphic at 0 and their check at 1; the plain marker is grey until owned.
        var toggleColor = ColorGradient.Between((MapMarkerColors.Garage * 0.8f) with { a = 1f }, MapMarkerColors.Garage);
        var owned = ColorGradient.Between(new Color(0.55f, 0.58f, 0.62f, 1f), MapMarkerColors.Garage);
        var detailed = o.Attach<GarageMapProjectable>();
        detailed.mainMap = maps.CityMap;
        detailed.staticMarker = true;
        detailed.icon = MapIcons.Get(MapIconKind.Garage, MapMarkers.IconSize);
        detailed.color = toggleColor;
        detailed.customTemplate = OwnershipTemplates.DetailedMarker;
        detailed.emptyCarImage = UiSprites.Circle;
        // A purchase panel built without a city has no delivery map, and the garage then gets no
        // marker for choosing it.
        if (maps.DeliveryMap != null)
        {
            var choice = o.Attach<GarageShowRoomMapProjectable>();
            choice.mainMap = maps.DeliveryMap;
            choice.staticMarker = true;
            choice.icon = MapIcons.Get(MapIconKind.Garage, MapMarkers.IconSize);
            choice.color = toggleColor;
            choice.customTemplate = OwnershipTemplates.DeliveryMarker;
        }
        var plain = o.Attach<GarageSimpleMapProjectable>();
        // The first minimap becomes the main one and the others follow as additional maps. An
        // empty array gives null and an empty list.
        plain.mainMap = maps.Minimaps.Length > 0 ? maps.Minimaps[0] : null;
        plain.additionalMaps = maps.Minimaps.Skip(1).ToArray();
        plain.staticMarker = true;
        plain.icon = MapIcons.Get(MapIconKind.Garage, MapMarkers.IconSize);
        plain.color = owned;
    }
}
