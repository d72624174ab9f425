using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.scenes;

namespace CityDrive.Bench;

/// <summary>
/// The game scene as it is played: the whole city, every catalogue car parked, and the player driving
/// the first car down the boulevard at town speed with the keys, the driving display up. One case
/// times a whole frame (1/60 s: input, displays, lamps, sounds, camera, and the fixed steps that fall
/// in it); the other times the physics world's own step in the same state. The bytes column is the
/// steady-state allocation per frame (target 0).
/// </summary>
internal static class GameSceneCases
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>The seed every run of the game-scene cases starts from, so that runs of one build see the same city life.</summary>
    internal const long Seed = 20261220;

    /// <summary>The lane beside the parked cars, heading east down the boulevard.</summary>
    private static readonly Vector3 LaneStart = new(-40f, 0.05f, 165.2f);

    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("game scene: the player driving down the boulevard", "frame", () => Setup(whole: true), 900, 60);
        yield return new BenchCase("game scene: its physics world alone, same drive", "fixed step", () => Setup(whole: false), 900, 60);
    }

    /// <summary>The driving frame of the whole-frame case, for counting what it draws.</summary>
    internal static Action SetupForCounts() => Setup(whole: true);

    /// <summary>
    /// Loads the game scene and drives up to town speed; returns one frame's work. <paramref name="beforeLoad"/>
    /// runs on the fresh engine before the scene loads, <paramref name="afterLoad"/> once its first frames are drawn.
    /// </summary>
    internal static Action Setup(bool whole, Action? beforeLoad = null, Action? afterLoad = null)
    {
        Engine.Reset();
        // The shared random source is seeded from the clock at start-up: unseeded, every run spawned other
        // people and cars, and whichever met something for the first time inside the measured frames
        // (a kind of pedestrian's first spawn, a speed first shown) put its cost into that run's bytes.
        RandomSource.Shared.SetSeed(Seed);
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-game-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);

        // Seated in the first car from the start, as a save left in a car would have it.
        var first = CarSettings.Instance.cars.Count > 0 ? CarSettings.Instance.cars[0].id : null;
        GameState.CurrentCar = first;
        GameController.PlayerInCarSaved = true;
        beforeLoad?.Invoke();
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Engine.Loop.RunFrames(5, Frame);
        afterLoad?.Invoke();
        var car = GameController.Instance?.CurrentCar ?? throw new InvalidOperationException("The game scene has no car to drive");
        var body = car.rigidbody!;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        car.transform.SetPose(LaneStart, heading);
        body.Position = LaneStart;
        body.Rotation = heading;
        var controller = car.controller!;

        // Up to town speed first (5 s), then hold it: W while below 50 km/h.
        void Cruise()
        {
            var keys = Engine.Keyboard;
            if (controller.speed < 50f)
            {
                if (!keys.IsHeld(Key.W)) keys.Press(Key.W);
            }
            else if (keys.IsHeld(Key.W))
            {
                keys.Release(Key.W);
            }
        }
        for (var i = 0; i < 300; i++)
        {
            Cruise();
            Engine.Loop.RunFrame(Frame);
        }

        if (!whole) return Engine.Physics.Run;
        return () =>
        {
            Cruise();
            Engine.Loop.RunFrame(Frame);
        };
    }
}
