using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    /// <summary>Sphere radius of a thumb outside the car, and of one in the cabin (where they sit closer).</summary>
    public const float OutsideThumbRadius = 0.2f;
    public const float CabinThumbRadius = 0.15f;

    /// <summary>How far round the driver's head the cabin's scan reaches, metres.</summary>
    public const float CabinScanRadius = 0.9f;

    /// <summary>The designs that carry a tow hitch.</summary>
    public static readonly string[] TowingDesigns = [CarDesigns.Pickup, CarDesigns.Estate, CarDesigns.Van, CarDesigns.Classic];

    /// <summary>Height of the tow ball above the ground, metres: the trailers' couplers are built for it.</summary>
    public const float TowBallHeight = 0.45f;

    /// <summary>
    /// The car's thumbs: an open and a close thumb at each openable part (they hang under it and move
    /// with it), the way in beside the driver's door; in the cabin the driver's door from inside, the way
    /// out, horn, hazard lights, radio and wipers, with the scan at the driver's head that finds them
    /// while someone sits there. Cars that tow get their hitch.
    /// </summary>
    private void WireThumbs(SceneObject root)
    {
        var t = root.Transform;
        var separated = t.FindChild(CarNames.SeparatedChasis)!;
        var places = t.FindChild(CarNames.Thumbs)!;
        var seat = root.Get<VehicleEnterExit>()!;
        var driverDoor = Find(separated, "DOOR_FL")?.Get<InteractiveCarPart>();
        foreach (var panel in body.Panels)
        {
            var part = Find(separated, panel.Part)?.Get<InteractiveCarPart>();
            if (part == null) continue;
            var at = OutsidePlace(panel, places);
            if (panel.Part == "GAS_TANK")
            {
                // The cap's first thumb (the one the fuel code takes) is its close thumb; the open one follows it.
                var close = part.Transform.FindChild(CarNames.PartThumb)!.SceneObject;
                Thumb(close, CityLayers.InteractionThumbs, OutsideThumbRadius);
                var closeThumb = close.Get<CarPartThumb>()!;
                closeThumb.attachedObject = part;
                closeThumb.buttonSprite = ThumbIcons.Close;
                PartThumb(part, CarNames.ThumbOpen, close.Transform.LocalPosition, false, CityLayers.InteractionThumbs, OutsideThumbRadius);
                continue;
            }
            var local = part.Transform.PointToLocal(at);
            PartThumb(part, CarNames.ThumbOpen, local, false, CityLayers.InteractionThumbs, OutsideThumbRadius);
            PartThumb(part, CarNames.ThumbClose, local, true, CityLayers.InteractionThumbs, OutsideThumbRadius);
        }

        var enter = places.FindChild(CarNames.ThumbEnter)!.SceneObject;
        Thumb(enter, CityLayers.InteractionThumbs, OutsideThumbRadius);
        var enterThumb = enter.Attach<CarEnterThumb>();
        enterThumb.car = seat;
        enterThumb.action = CarEnterThumb.Type.ENTER;
        enterThumb.dependedObject = driverDoor;
        enterThumb.buttonSprite = ThumbIcons.Enter;

        if (driverDoor != null)
        {
            var inner = driverDoor.Transform.PointToLocal(InnerHandle());
            PartThumb(driverDoor, CarNames.ThumbInsideOpen, inner, false, CityLayers.CabinInteraction, CabinThumbRadius);
            PartThumb(driverDoor, CarNames.ThumbInsideClose, inner, true, CityLayers.CabinInteraction, CabinThumbRadius);
        }
        var exit = places.FindChild(CarNames.ThumbExit)!.SceneObject;
        Thumb(exit, CityLayers.CabinInteraction, CabinThumbRadius);
        var exitThumb = exit.Attach<CarEnterThumb>();
        exitThumb.car = seat;
        exitThumb.action = CarEnterThumb.Type.EXIT;
        exitThumb.dependedObject = driverDoor;
        exitThumb.buttonSprite = ThumbIcons.Exit;

        CabinControls(t, places);
        DriverScan(root, seat);
        if (Array.IndexOf(TowingDesigns, d.id) >= 0) TowBall(root);
    }

    private void CabinControls(Transform t, Transform places)
    {
        var horn = places.FindChild(CarNames.ThumbHorn)!.SceneObject;
        Thumb(horn, CityLayers.CabinInteraction, CabinThumbRadius);
        horn.Attach<HornThumb>().buttonSprite = ThumbIcons.Horn;

        var hazard = places.FindChild(CarNames.ThumbEmergency)!.SceneObject;
        Thumb(hazard, CityLayers.CabinInteraction, CabinThumbRadius);
        var emergency = hazard.Attach<EmergencyThumb>();
        Toggle(emergency, ThumbIcons.Hazard);

        var radio = places.FindChild(CarNames.ThumbRadio)!.SceneObject;
        Thumb(radio, CityLayers.CabinInteraction, CabinThumbRadius);
        var music = radio.Attach<InteractiveMusicThumb>();
        music.attachedObject = t.FindChild(CarNames.Radio)!.SceneObject.Get<MusicPlayer>();
        Toggle(music, ThumbIcons.Radio);

        var wipers = places.FindChild(CarNames.ThumbWipers)!.SceneObject;
        Thumb(wipers, CityLayers.CabinInteraction, CabinThumbRadius);
        var wiperThumb = wipers.Attach<InteractiveToggleThumb>();
        var blades = new List<InteractiveObject>();
        foreach (var w in t.FindChild(CarNames.Wipers)!.Children)
            if (w.SceneObject.Get<CarWiper>() is { } wiper) blades.Add(wiper);
        if (blades.Count > 0)
        {
            wiperThumb.attachedObject = blades[0];
            wiperThumb.attachedObjects = blades.GetRange(1, blades.Count - 1).ToArray();
        }
        Toggle(wiperThumb, ThumbIcons.Wipers);
    }

    private static void Toggle(InteractiveToggleThumb thumb, UiSprite sprite)
    {
        thumb.elementTemplate = ThumbTemplates.Toggle;
        thumb.buttonSprite = sprite;
    }

    /// <summary>The scan at the driver's head: asleep in the template, the seat wakes it for whoever sits there.</summary>
    private void DriverScan(SceneObject root, VehicleEnterExit seat)
    {
        var head = root.Transform.FindChild(CarNames.CameraFirstPerson)!.LocalPosition;
        var scan = Child(root, CarNames.DriverScan, head);
        scan.SetLive(false);
        var behaviour = scan.Attach<PlayerBehaviour>();
        behaviour.radius = CabinScanRadius;
        behaviour.interactiveLayer = 1 << CityLayers.CabinInteraction;
        seat.seatedObjects.Add(scan);
    }

    /// <summary>The tow bar under the rear bumper with its ball; the hitch itself sits on the car's root, where a search finds it from the car's colliders.</summary>
    private void TowBall(SceneObject root)
    {
        var ball = Child(root, CarNames.TowBall, new Vector3(0f, TowBallHeight, shape.Rear - 0.14f));
        var bar = Child(ball, "Bar", new Vector3(0f, -0.05f, 0.1f));
        bar.Transform.LocalScale = new Vector3(0.06f, 0.06f, 0.26f);
        Renderer(bar, RoundCube, [CarKit.Trim]);
        var knob = Child(ball, "Ball", Vector3.Zero);
        knob.Transform.LocalScale = new Vector3(0.07f, 0.07f, 0.07f);
        Renderer(knob, RoundCube, [CarKit.Trim]);
        root.Attach<TrailerConnection>().anchor = ball.Transform;
    }

    private void PartThumb(InteractiveCarPart part, string name, Vector3 local, bool visibleOnOpen, int thumbLayer, float radius)
    {
        var o = Child(part.SceneObject, name, local);
        Thumb(o, thumbLayer, radius);
        var thumb = o.Attach<CarPartThumb>();
        thumb.attachedObject = part;
        thumb.dependedObject = part;
        thumb.visibleOnOpenDepended = visibleOnOpen;
        thumb.buttonSprite = visibleOnOpen ? ThumbIcons.Close : ThumbIcons.Open;
    }

    private static void Thumb(SceneObject o, int thumbLayer, float radius)
    {
        o.Layer = thumbLayer;
        var sphere = o.Get<ColliderSphere>() ?? o.Attach<ColliderSphere>();
        sphere.IsTrigger = true;
        sphere.Radius = radius;
    }

    /// <summary>Where a part's outside thumbs go, in the car's space: at the door handle, else at the part's place under "Thumbs".</summary>
    private Vector3 OutsidePlace(CarPanel panel, Transform places)
    {
        if (panel.IsDoor)
        {
            var side = panel.Pivot.X < 0f ? -1f : 1f;
            var rear = panel.Part is "DOOR_FL" or "DOOR_FR" ? (d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear) : d.doorRear;
            var z = rear + 0.14f;
            var y = d.beltHeight - 0.08f;
            return new Vector3(side * (shape.SideX(z, y) + 0.1f), y, z);
        }
        var place = places.FindChild(CarNames.ThumbFor(panel.Part));
        return place != null ? place.Position : panel.Pivot;
    }

    /// <summary>The driver's door's handle seen from inside, in the car's space.</summary>
    private Vector3 InnerHandle()
    {
        var split = d.fourDoors || d.style == CarBodyStyle.Van ? d.doorSplit : d.doorRear;
        var z = (split + d.doorFront) * 0.5f + 0.1f;
        var y = d.beltHeight - 0.12f;
        return new Vector3(-(shape.SideX(z, y) - 0.14f), y, z);
    }
}
