/*
 * Builds small test worlds on a bare ground and measures them in two ways: three whole-frame cases
 * go through the shared table, and the garage's door handler is timed directly with a stopwatch.
 * Both ways begin with Fresh, which resets the engine and the saved data. The site helpers make
 * plain objects that the builders turn into a garage and a showroom; a CarManagerV2 is given these
 * while switched off, goes live, and then settles which car stands where. A new case should keep
 * that order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ownership;
using CityDrive.Game.content.scenes;

namespace CityDrive.Bench;

/// <summary>
/// Ownership: a whole frame of logic with the walking player inside a showroom (three stands, their cars
/// and the hostess) and before an open garage (three places, two cars shown), each against the same place
/// with neither (targets: within 0.5 ms, 0 bytes a frame); and the first door opening, which makes the
/// drivable models, per model made, then a second opening (target 2 ms).
/// </summary>
internal static class OwnershipCases
{
    private const double Frame = 1.0 / 60.0;

    internal static int Run()
    {
        // Setup is wrapped in lambdas so that each world is built only when its case is run; built
        // ahead, one would be wiped by the Engine.Reset of the next.
        Program.PrintTable([
            new BenchCase("ownership: empty lot, walker standing", "frame", () => Setup(false, false), 600, 120),
            new BenchCase("ownership: inside a showroom", "frame", () => Setup(true, false), 600, 120),
            new BenchCase("ownership: before an open garage", "frame", () => Setup(false, true), 600, 120),
        ]);
        DoorOpenings();
        return 0;
    }

    private static void Fresh()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1920, 1080);
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-owner-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        // The cases of one process share this folder, so it is emptied each time; otherwise a car
        // made available in one case could be read back in the next.
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        GameData.ResetLiveStore();
        GameData.Load();
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
        CarManagerV2.ResetForTests();
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var box = ground.Attach<ColliderBox>();
        // One high and centred at -0.5, so its top lies at y = 0; it reaches 200 to each side, far
        // enough to carry the showroom at x = 80.
        box.Size = new Vector3(400f, 1f, 400f);
        box.Center = new Vector3(0f, -0.5f, 0f);
    }

    private static SceneObject GarageSite()
    {
        var site = new SceneObject("garage_01");
        for (var i = 0; i < 4; i++)
        {
            var p = new SceneObject("parking_" + (i + 1).ToString("00", CultureInfo.InvariantCulture));
            p.Transform.SetParent(site.Transform, false);
            // Puts the four marks 6 apart, at x = -9, -3, 3 and 9.
            p.Transform.LocalPosition = new Vector3(-9f + 6f * i, 0f, 5f);
            p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        }
        return site;
    }

    private static SceneObject ShowroomSite(out CityBuilding hall)
    {
        var site = new SceneObject("showroom_01");
        site.Transform.Position = new Vector3(80f, 0f, 0f);
        var d = new SceneObject("delivery");
        d.Transform.SetParent(site.Transform, false);
        d.Transform.LocalPosition = new Vector3(0f, 0f, 12f);
        // The first vector repeats the site's x and z, so the two must be moved together.
        hall = new CityBuilding(new Vector2(80f, 0f), new Vector2(0f, 1f), 30f, 16f, 8f, CityBuildingStyle.Showroom, 1);
        return site;
    }

    private static SceneObject Walker(Vector3 at)
    {
        var o = new SceneObject("Walker") { Layer = CityLayers.WalkingPlayer };
        o.Transform.Position = at;
        o.Attach<ColliderCapsule>().Height = 1.8f;
        // Kinematic, so gravity does not pull the walker from the spot it is given.
        o.Attach<PhysicsBody>().IsKinematic = true;
        return o;
    }

    private static Action Setup(bool showroom, bool garage)
    {
        Fresh();
        var maps = new OwnershipMaps(null, null, []);
        CarManagerV2? manager = null;
        Garage? g = null;
        CarShowRoom? room = null;
        // Either flag builds both the garage and the showroom, so those two cases differ only in
        // where the walker stands and whether the garage is opened. The empty lot gets neither,
        // nor a manager.
        if (garage || showroom)
        {
            g = GarageBuilder.Build(GarageSite(), "garage_01", 3, 0, maps);
            var site = ShowroomSite(out var hall);
            room = ShowroomBuilder.Build(site, hall, "showroom_01", OwnershipContent.ShowroomCars[0], maps);
            var o = new SceneObject("Car Manager");
            // Held off until both arrays are filled, so the manager never goes live without them.
            o.SetLive(false);
            manager = o.Attach<CarManagerV2>();
            manager.garages = [g];
            manager.showRooms = [room];
            o.SetLive(true);
            // Made available before the places are resolved, so that the manager can count it in;
            // an id the catalogue lacks is passed over.
            if (Game.vehicle.CarSettings.FindCarById("car_saloon") is { } saloon) saloon.Available = true;
            manager.FindAndResolveCarPlaceConflicts();
        }
        // The showroom flag is tested first because g is set in that case too. The empty lot uses
        // the same offset that the garage case adds to the garage's position.
        var at = showroom && room != null ? room.Transform.Position + new Vector3(0f, 0.4f, 4f)
            : g != null ? g.Transform.Position + new Vector3(0f, 0.4f, 6f) : new Vector3(0f, 0.4f, 6f);
        Walker(at);
        if (garage && g != null) g.Open();
        Engine.Loop.RunFrames(180, Frame);
        return () => Engine.Loop.RunFrame(Frame);
    }

    private static void DoorOpenings()
    {
        Fresh();
        var g = GarageBuilder.Build(GarageSite(), "garage_01", 3, 0, new OwnershipMaps(null, null, []));
        var o = new SceneObject("Car Manager");
        o.SetLive(false);
        var manager = o.Attach<CarManagerV2>();
        manager.garages = [g];
        o.SetLive(true);
        foreach (var id in new[] { "car_saloon", "car_estate" })
            if (Game.vehicle.CarSettings.FindCarById(id) is { } car) car.Available = true;
        manager.FindAndResolveCarPlaceConflicts();
        Engine.Loop.RunFrames(10, Frame);
        // Counted before the doors open: a taken place stands for one model to be made.
        var models = g.Places.Count(p => !p.Free);
        var watch = Stopwatch.StartNew();
        // Calls the handler itself, with no frame run before the watch is read, so the figure
        // holds the handler's work alone.
        g.OnGarageOpenedStateChanged(true);
        var first = watch.Elapsed.TotalMilliseconds;
        g.OnGarageOpenedStateChanged(false);
        Engine.Loop.RunFrames(10, Frame);
        // Starts at the largest value so that the first reading replaces it. The least of 20
        // openings is kept, which drops those slowed by other work on the machine.
        var second = double.MaxValue;
        for (var i = 0; i < 20; i++)
        {
            watch.Restart();
            g.OnGarageOpenedStateChanged(true);
            // Read before the doors are closed again, so closing is not timed.
            second = Math.Min(second, watch.Elapsed.TotalMilliseconds);
            g.OnGarageOpenedStateChanged(false);
        }
        // With no place taken the division is by 1; 30 ms for two models would print as 15.0 ms a
        // model.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first door opening: {first:F1} ms for {models} models ({first / Math.Max(1, models):F1} ms a model); a later opening: {second:F3} ms (target 2 ms)"));
    }
}
