/*
 * Checks the interaction thumbs on cars cloned from the registered templates: their trigger
 * spheres and layers, and the cabin scan that brings them onto the overlay. The constructor
 * prepares a fresh engine, the templates, a floor, a camera and the overlay, and Spawn then puts a
 * live copy of a template into that scene. The tests run two frames after spawning, and again
 * after the player enters, before they look at thumbs or the overlay.
 */
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The catalogue cars' thumbs as built: spheres, layers, the cabin's scan and its reach.</summary>
public sealed class CarThumbsTests
{
    private readonly InteractionOverlay overlay;

    /// <summary>
    /// The engine is reset before any object is made, and the global handlers are cleared because
    /// static ones would outlive the previous test. The templates must be registered before Spawn
    /// asks for a model.
    /// </summary>
    public CarThumbsTests()
    {
        TestEngine.Reset(1280, 720);
        GlobalEvents.RemoveAllHandlers();
        CarTemplates.Register();
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(200f, 1f, 200f);
        // A box one unit high centred at -0.5 has its top at y = 0, the height at which the cars
        // are spawned.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        new SceneObject("Eye").Attach<Camera>().Transform.Position = new Vector3(0f, 1.6f, -10f);
        overlay = InteractionOverlay.Build();
    }

    private static SceneObject Spawn(string id, Vector3 at)
    {
        var car = SceneObject.Clone(CarTemplates.GameModel(id), at, Quaternion.Identity);
        car.MoveToScene();
        car.SetLive(true);
        return car;
    }

    private static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, 1.0 / 60);

    [Theory]
    [InlineData(CarDesigns.Hatchback)]
    [InlineData(CarDesigns.Pickup)]
    [InlineData(CarDesigns.Van)]
    public void every_thumb_of_a_freshly_spawned_car_has_one_trigger_sphere_on_its_layer_and_the_towing_cars_a_hitch(string id)
    {
        var car = Spawn(id, Vector3.Zero);
        Run(2);
        // Thumbs on switched-off objects are included, so those hidden at spawn are held to the
        // same rules.
        var thumbs = car.GetAllBelow<InteractiveThumb>(includeInactive: true);
        // Guards the loop below, which would pass without checking anything if no thumbs were
        // found.
        Assert.True(thumbs.Length >= 12, $"{thumbs.Length} thumbs");
        foreach (var t in thumbs)
        {
            var spheres = t.SceneObject.GetAll<ColliderSphere>();
            Assert.True(spheres.Length == 1, $"{t.SceneObject.Name}: {spheres.Length} spheres");
            Assert.True(spheres[0].IsTrigger);
            Assert.InRange(spheres[0].Radius, 0.15f, 0.25f);
            Assert.Contains(t.SceneObject.Layer, new[] { CityLayers.InteractionThumbs, CityLayers.CabinInteraction });
        }
        var enter = Assert.Single(thumbs.OfType<CarEnterThumb>(), t => t.action == CarEnterThumb.Type.ENTER);
        Assert.Equal(CityLayers.InteractionThumbs, enter.SceneObject.Layer);
        // The fuel code's thumb is still the first under the cap, and closes it.
        var cap = car.GetBelow<Gasoline>()!.gasTankThumb!;
        Assert.True(cap.visibleOnOpenDepended);
        Assert.NotNull(cap.attachedObject);
        // Holds in both directions: a design in TowingDesigns must have a hitch and one outside it
        // must not.
        Assert.Equal(Array.IndexOf(CarModelBuilder.TowingDesigns, id) >= 0, car.Get<TrailerConnection>() != null);
    }

    [Fact]
    public void only_the_occupied_car_scans_its_cabin_and_the_scan_reaches_every_cabin_control()
    {
        var mine = Spawn(CarDesigns.Hatchback, Vector3.Zero);
        // A second car stands nearby so the test can show that entering one leaves the other's
        // scan off and its controls out of the overlay.
        var other = Spawn(CarDesigns.Saloon, new Vector3(4f, 0f, 0f));
        var player = new SceneObject("Player");
        Run(2);
        var scan = mine.Transform.FindChild(CarNames.DriverScan)!.SceneObject;
        Assert.False(scan.LiveSelf);
        Assert.False(other.Transform.FindChild(CarNames.DriverScan)!.SceneObject.LiveSelf);

        mine.Get<VehicleEnterExit>()!.Enter(player);
        Run(2);
        Assert.True(scan.LiveSelf);
        Assert.False(other.Transform.FindChild(CarNames.DriverScan)!.SceneObject.LiveSelf);
        // The distance is static, so it is compared with the builder's cabin radius once the scan
        // is on.
        Assert.Equal(CarModelBuilder.CabinScanRadius, CameraTargetV2.ClosestDistance);
        var shown = overlay.Canvas.objects.Keys.ToList();
        Assert.Contains(shown, t => t is HornThumb);
        Assert.Contains(shown, t => t is EmergencyThumb);
        Assert.Contains(shown, t => t is InteractiveMusicThumb);
        // Compares the exact type, because a plain type test would also accept a thumb derived
        // from it.
        Assert.Contains(shown, t => t.GetType() == typeof(InteractiveToggleThumb));
        Assert.Contains(shown, t => t is CarPartThumb && t.SceneObject.Layer == CityLayers.CabinInteraction);
        Assert.All(shown, t => Assert.True(t.Transform.IsChildOf(mine.Transform)));
        Assert.DoesNotContain(shown, t => t.SceneObject.Layer == CityLayers.InteractionThumbs);

        // No frame runs after Exit, so the scan must go off and the overlay must empty within the
        // call itself.
        mine.Get<VehicleEnterExit>()!.Exit();
        Assert.False(scan.LiveSelf);
        Assert.Empty(overlay.Canvas.objects);
    }
}
