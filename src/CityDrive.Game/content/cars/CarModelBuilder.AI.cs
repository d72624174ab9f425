using System.Numerics;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    /// <summary>Share of the design's top speed an AI racer aims for: flat out it would sit on the limiter.</summary>
    public const float AiTopSpeedShare = 0.96f;

    /// <summary>
    /// Each AI model's correction on its reckoned pull, so that it reaches 100 km/h in the time the same
    /// car does in the player's hands (bench `-- races pull` measures both and prints the trim).
    /// </summary>
    public static readonly IReadOnlyDictionary<string, float> AiPullTrim = new Dictionary<string, float>
    {
        [CarDesigns.Hatchback] = 0.95f,
        [CarDesigns.Saloon] = 1.6f,
        [CarDesigns.Estate] = 1.155f,
        [CarDesigns.Classic] = 1.04f,
        [CarDesigns.Police] = 2.6f,
        [CarDesigns.Coupe] = 1.6f,
        [CarDesigns.Pickup] = 1.27f,
        [CarDesigns.Van] = 1.75f,
    };

    /// <summary>Health of an AI racer; a pursuit sets its suspect's own.</summary>
    public const int AiHealth = 500;

    /// <summary>What a collision must be with to hurt an AI car: anything that drives, the buildings and the props.</summary>
    public const int AiCollisionLayers = CityLayers.VehicleMask | (1 << CityLayers.StaticWorld) | (1 << CityLayers.Props);

    /// <summary>
    /// The car an AI racer drives, as a template: the drivable car's physics, controller, body, lamps,
    /// wheels, plates and sounds, without the cabin's fittings nobody uses on an opponent (seats, trunk,
    /// thumbs, wipers, radio). It carries the race progress, the AI driver, the tuning (opponents are
    /// tuned at random) and a name tag. Its colliders are built on the player-car layer and moved to
    /// <see cref="CityLayers.AiCars"/> by the driver as it wakes, so the zones that act for the player
    /// never hear an opponent.
    /// </summary>
    public SceneObject BuildAIModel()
    {
        layer = CityLayers.PlayerCars;
        var root = SceneObject.CreateTemplate(d.id + "_ai");
        root.Layer = layer;
        Physics(root);
        var controller = Controller(root);
        var chassis = Chassis(root, out var separated);
        Cabin(separated);
        WheelSet(root, controller);
        Lamps(root);
        if (d.lightBar) LightBar(root);
        Plates(root);
        Obstacles(root);
        Sounds(root, controller);
        _ = chassis;
        FarPieces(root);
        WireAIModel(root);
        return root;
    }

    private void WireAIModel(SceneObject root)
    {
        var t = root.Transform;
        var behaviour = root.Attach<CarBehaviour>();
        behaviour.chasisType = CarBehaviour.ChasisType.SEPARATED;
        behaviour.dynamicChasisType = true;
        behaviour.combinedChasisDistance = 7f;
        behaviour.combinedChasis = t.FindChild(CarNames.CombinedChasis);
        behaviour.separatedChasis = t.FindChild(CarNames.SeparatedChasis);
        Tuning(root);
        // An opponent is this machine's: nothing of it goes to a room.
        var view = root.Attach<NetworkView>();
        view.Enabled = false;
        Markers(root);
        Numbers(t.FindChild(CarNames.Plates)!);
        root.Attach<Profile>().tagTemplate = NameTag.Template;

        root.Attach<RaceCarV2>();
        var ai = root.Attach<RaceCarController>();
        ai.maxSpeed = MathF.Round(d.maxSpeed * AiTopSpeedShare);
        // Four driven wheels put down more before they spin; a light rear-driven car needs the cut early.
        ai.slipLimit = d.driveType switch
        {
            VehicleController.WheelType.AWD => 0.4f,
            VehicleController.WheelType.FWD => 0.3f,
            _ => 0.25f,
        };
        ai.pullTrim = AiPullTrim.TryGetValue(d.id, out var trim) ? trim : 1f;
        ai.health = AiHealth;
        // A wreck smokes from under the bonnet; the effect's +z points up.
        var wreck = new SceneObject("Wreck Effect");
        wreck.Transform.SetParent(t, false);
        wreck.Transform.LocalPosition = new Vector3(0f, d.hoodFrontTop + 0.1f, (d.hoodRear + d.hoodFront) * 0.5f);
        wreck.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        ai.destroyedParticlePos = wreck.Transform;
        ai.destroyedParticlePrefab = WreckEffect.Template;
        ai.collisionLayers = AiCollisionLayers;
        ai.oldLayers = CityLayers.PlayerCarMask;
        ai.targetLayer = CityLayers.AiCars;
        ai.areaMask = CityLayers.RoadAreaMask;
    }
}
