using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Game.online.codec;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Cars online with nothing set up: the game scene's city without its traffic, spawn zones in the
/// boulevard's lanes beside the parked cars, a matchmaker that joins "online-test" and puts the player
/// in the current car made in the room, and a trace of every car's pose, lamps and horn, frame by frame.
/// </summary>
public static class OnlineTestScene
{
    public const string SceneName = "online-test";

    /// <summary>Across the boulevard from the parked cars (+z of them): the near lane, then the far one, metres.</summary>
    public static readonly float[] LaneOffsets = [3.6f, 7.2f];

    /// <summary>Ahead of the first parked car, and between two zones along a lane, metres.</summary>
    public const float FirstZoneAhead = 12f;
    public const float ZoneSpacing = 14f;

    public static readonly Vector3 ZoneSize = new(5f, 2f, 2.6f);

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        // Started directly the scene makes its own (the launch scene's is kept alive otherwise).
        if (BandwidthOptimizer.Instance is not { IsDestroyed: false }) LaunchScene.CreateBandwidthOptimizer();
        foreach (var progress in GameScene.Build(scene)) yield return 0.95f * progress;
        // Passing traffic would make two runs different, and stand in the lanes the cars spawn in.
        SceneObject.FindFirst<CityLifeController>()?.SceneObject.SetLive(false);

        var zones = new SceneObject("Online Spawn Zones");
        // The scene is still being built, so it is searched by its roots rather than by the loaded scenes.
        GameController? controller = null;
        foreach (var root in scene.Roots) controller ??= root.SceneObject.Get<GameController>();
        var first = controller?.spawn is { Length: > 0 } spawns ? spawns[0] : null;
        var origin = first?.Position ?? Vector3.Zero;
        var rotation = first?.Rotation ?? Quaternion.Identity;
        var forward = Vector3.Normalize(Rotation.Forward(rotation) * new Vector3(1f, 0f, 1f));
        var across = new Vector3(-forward.Z, 0f, forward.X);
        var list = new List<NetworkTrigger>();
        for (int row = 0; row < 2; row++)
        {
            foreach (var lane in LaneOffsets)
            {
                var zone = new SceneObject($"Zone {list.Count + 1}");
                zone.Transform.SetParent(zones.Transform, false);
                zone.Transform.SetPose(origin + forward * (FirstZoneAhead + row * ZoneSpacing) + across * lane + Vector3.UnitY * 1f, rotation);
                zone.Layer = CityLayers.Default;
                var box = zone.Attach<ColliderBox>();
                box.Size = ZoneSize;
                var trigger = zone.Attach<NetworkTrigger>();
                trigger.mask = CityLayers.VehicleMask;
                list.Add(trigger);
            }
        }

        var obj = new SceneObject("Online Test");
        obj.SetLive(false);
        obj.Attach<OnlineTestMatchmaker>().zones = list.ToArray();
        obj.Attach<OnlineTrace>();
        obj.SetLive(true);
        yield return 1f;
    }
}
