using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;
using CityDrive.Game.content.sound;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    /// <summary>
    /// Gives a built drivable car its game components, on the objects the geometry left for them: the
    /// car body view, fuel and distance, tuning, replication, openable parts with their sounds, seats,
    /// renderer markers, horn, wipers, gauges, plates, trunk and radio.
    /// </summary>
    private void WireGameModel(SceneObject root)
    {
        var t = root.Transform;
        var behaviour = root.Attach<CarBehaviour>();
        behaviour.chasisType = CarBehaviour.ChasisType.SEPARATED;
        behaviour.dynamicChasisType = true;
        behaviour.combinedChasisDistance = 7f;
        behaviour.combinedChasis = t.FindChild(CarNames.CombinedChasis);
        behaviour.separatedChasis = t.FindChild(CarNames.SeparatedChasis);

        var gasoline = root.Attach<Gasoline>();
        gasoline.carId = d.id;
        gasoline.defaultValue = 1f;
        gasoline.useSpeed = 0.0001f;
        gasoline.pistolPosition = t.FindChild(CarNames.PistolPosition);
        root.Attach<Odometer>().carId = d.id;
        Tuning(root);
        // A car made here is driven here: its network view is off until the online game makes its own.
        var view = root.Attach<NetworkView>();
        view.Enabled = false;
        root.Attach<NetworkConditionManager>();
        ui.MapMarkers.Car(root);
        // The stream's order: wheels, then body, then whatever joins at run time; every machine builds the same list.
        view.observed.Add(root.Attach<NetworkWheels>());
        var body = root.Attach<NetworkCarController>();
        body.layersToChange = CityLayers.PlayerCarMask;
        body.targetLayer = CityLayers.RemoteCars;
        view.observed.Add(body);

        var separated = t.FindChild(CarNames.SeparatedChasis)!;
        Parts(separated);
        var doors = new Dictionary<CarPartType, CarDoorHolder>();
        foreach (var holder in separated.SceneObject.GetAllBelow<CarDoorHolder>(includeInactive: true))
            doors[holder.Get<CarPart>()!.type] = holder;
        Seat(t, CarNames.SeatFrontRight, doors, CarPartType.DOOR_FR);
        Seat(t, CarNames.SeatRearLeft, doors, CarPartType.DOOR_RL);
        Seat(t, CarNames.SeatRearRight, doors, CarPartType.DOOR_RR);

        Markers(root);
        root.Transform.FindChild(CarNames.Horn)!.SceneObject.Attach<Horn>();
        foreach (var wiper in t.FindChild(CarNames.Wipers)!.Children)
        {
            var w = wiper.SceneObject.Attach<CarWiper>();
            w.rotateOnInteract = true;
            w.targetLocalRotation = new Vector3(WiperTilt, 0f, 95f);
            w.time = 0.55f;
            w.cycleDelay = 0.2f;
        }
        var dashboard = separated.FindPath(CarNames.Cabin + "/" + CarNames.Dashboard)!.SceneObject.Attach<Dashboard>();
        dashboard.rpm = Needle(dashboard.Transform.FindPath("RpmDial/" + CarNames.RpmNeedle));
        dashboard.speed = Needle(dashboard.Transform.FindPath("SpeedDial/" + CarNames.SpeedNeedle));
        Numbers(t.FindChild(CarNames.Plates)!);
        var trunk = t.FindChild(CarNames.Trunk)!;
        trunk.SceneObject.Attach<TrunkController>();
        foreach (var slot in trunk.Children) slot.SceneObject.Attach<TrunkItem>();
        t.FindChild(CarNames.Radio)!.SceneObject.Attach<MusicPlayer>();
        WireThumbs(root);
        // Nobody operates another player's car: its thumbs show only on this player's own (and on local cars).
        foreach (var thumb in root.GetAllBelow<InteractiveThumb>(includeInactive: true))
            if (thumb.SceneObject.Get<NetworkObject>() == null) thumb.SceneObject.Attach<NetworkObject>().type = NetworkObject.ObjectType.OnlySelf;
        root.Attach<Profile>().tagTemplate = NameTag.Template;
    }

    /// <summary>The garage model's components: tuning, the renderer and wheel markers, the doors as parts, the plate numbers.</summary>
    private void WireGarageModel(SceneObject root)
    {
        Tuning(root);
        Parts(root.Transform.FindPath(CarNames.Body + "/" + CarNames.SeparatedChasis)!);
        Markers(root);
        Numbers(root.Transform.FindChild(CarNames.Plates)!);
    }

    private static Dashboard.Controller Needle(Transform? needle) => new() { transform = needle, minAngle = 125f, maxAngle = -125f };

    /// <summary>Every panel an openable part: its type, its opened pose, its sounds; doors hold their seats and carry their windows.</summary>
    private void Parts(Transform separated)
    {
        var open = ContentRegistry.Get<AudioClip>(SoundLibrary.DoorOpen);
        var close = ContentRegistry.Get<AudioClip>(SoundLibrary.DoorClose);
        foreach (var panel in body.Panels)
        {
            var o = Find(separated, panel.Part);
            if (o == null) continue;
            var part = o.Attach<InteractiveCarPart>();
            part.time = panel.Time;
            part.rotateOnInteract = panel.OpenRotation != Vector3.Zero;
            part.targetLocalRotation = panel.OpenRotation;
            part.moveOnInteract = panel.OpenOffset != Vector3.Zero;
            part.targetLocalPosition = o.Transform.LocalPosition + panel.OpenOffset;
            o.Attach<CarPart>().type = Enum.Parse<CarPartType>(panel.Part);
            var sound = o.Attach<InteractiveSound>();
            sound.open = open;
            sound.close = close;
            sound.volume = panel.IsDoor ? 1f : 0.8f;
            if (panel.IsDoor) o.Attach<CarDoorHolder>();
            if (panel.Part == "GAS_TANK" && !garage)
            {
                var thumb = o.Transform.FindChild(CarNames.PartThumb)!.SceneObject.Attach<CarPartThumb>();
                thumb.dependedObject = part;
                thumb.visibleOnOpenDepended = true;
            }
            if (panel.WindowPart == null) continue;
            var glass = o.Transform.FindChild(panel.WindowPart)!.SceneObject;
            var window = glass.Attach<InteractiveCarPartChild>();
            window.parent = part;
            window.time = panel.Time;
            window.moveOnInteract = true;
            window.targetLocalPosition = new Vector3(0f, -0.12f, 0f);
            glass.Attach<CarPart>().type = Enum.Parse<CarPartType>(panel.WindowPart);
        }
    }

    private static SceneObject? Find(Transform under, string name)
    {
        var list = new List<Transform>();
        under.CollectDepthFirst(list);
        foreach (var x in list)
            if (x.SceneObject.Name == name) return x.SceneObject;
        return null;
    }

    private static void Seat(Transform root, string name, Dictionary<CarPartType, CarDoorHolder> doors, CarPartType door)
    {
        var seat = root.FindChild(name);
        if (seat == null) return;
        var place = seat.SceneObject.Attach<SitPlace>();
        // A two-door car's rear passengers climb in by the front doors.
        var fallback = door == CarPartType.DOOR_RL ? CarPartType.DOOR_FL : CarPartType.DOOR_FR;
        place.enterDoor = doors.GetValueOrDefault(door) ?? doors.GetValueOrDefault(fallback);
    }

    /// <summary>
    /// The tuning code's markers: every renderer of the chassis carries the paint in slot 0 and the glass
    /// tint in slot 1; each wheel is a wheel with its rim paint in slot 1.
    /// </summary>
    private static void Markers(SceneObject root)
    {
        foreach (var r in root.GetAllBelow<MeshRenderer>(includeInactive: true))
        {
            if (r.MaterialCount != CarBodyBuilder.SlotCount) continue;
            r.SceneObject.Attach<CarChasisRenderer>().materialIndex = CarBodyBuilder.Paint;
            r.SceneObject.Attach<CarToneRenderer>().materialIndex = CarBodyBuilder.Glass;
        }
        foreach (var name in CarNames.WheelModels)
        {
            var wheel = root.Transform.FindChild(name)?.SceneObject;
            if (wheel == null) continue;
            wheel.Attach<CarWheel>();
        }
        var separated = root.Transform.FindChild(CarNames.SeparatedChasis) ?? root.Transform.FindPath(CarNames.Body + "/" + CarNames.SeparatedChasis);
        if (separated != null)
        {
            var kitHolder = new SceneObject(CarNames.BodyKit) { Layer = root.Layer };
            kitHolder.Transform.SetParent(separated, false);
            kitHolder.Attach<CarImprovementsContainer>();
        }
    }

    /// <summary>The plate numbers: the car's number component passes a new number to both plate texts.</summary>
    private static void Numbers(Transform plates)
    {
        var number = plates.SceneObject.Attach<CarNumber>();
        foreach (var plate in plates.Children)
        {
            var text = plate.FindPath("Canvas/" + CarNames.PlateText)?.SceneObject;
            if (text == null) continue;
            number.onNumberUpdate.AddTarget(text.Attach<CarNumberText>(), nameof(CarNumberText.UpdateNumber));
        }
    }
}
