/*
 * Puts the walker, the player's cars and strangers into a small pool and checks who starts the
 * drowning countdown, when it ends and what a restart puts back. The constructor loads the
 * fixture's world, builds the pool's solid floor and trigger volumes, and has WaterDrowning.Equip
 * make the controller under test. Tests move an object with Put, which runs a few physics steps so
 * that the volumes notice it, then let time pass with Seconds and read the controller, the
 * recorded state changes, the panel or the sound volume.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.world;

namespace CityDrive.Game.Tests.world;

public sealed class DrowningTests : GameControllerFixture
{
    // The water, beyond the fixture's ground: x 250..270, z -10..10, its surface at 0 and its bed at
    // -6, with a shelf at its west end to stand on with the head above the surface.
    private static readonly CityWaterBody Pool = new(7, new Vector2(250f, -10f), new Vector2(270f, 10f), 0f, -6f);
    /// <summary>
    /// 0.1 above the bed at -6, so the walker stands deep under the surface at 0.
    /// </summary>
    private static readonly Vector3 Deep = new(262f, -5.9f, 0f);
    /// <summary>
    /// The shelf is centred at -3.7 and 4.6 high, so its top is at -1.4; these feet are 0.05 above
    /// it and the head is out of the water.
    /// </summary>
    private static readonly Vector3 Wading = new(252f, -1.35f, 0f);
    private static readonly Vector3 Bank = new(20f, 0f, 0f);

    private DrowningController water = null!;
    private GUIGroup drowned = null!;
    private readonly List<bool> states = new();
    /// <summary>
    /// Kept in a field because the event is static and outlives the test: Dispose must take off the
    /// very delegate the constructor added, or this list would go on hearing later tests.
    /// </summary>
    private readonly DrowningController.DrowningDelegate listener;
    private int drownedEvents;

    public DrowningTests()
    {
        listener = (d, _) => states.Add(d);
        DrowningController.onPlayerDrowningStateChanged += listener;
        UseCatalogue(Entry("a", CarTemplate("Car A")), Entry("b", CarTemplate("Car B")));
        Load(spawnCount: 2);
        // Layers can be set once Load has spawned the cars and the walker; the tests with
        // strangers rely on the layer to tell the player's own bodies from others.
        foreach (var car in Controller.spawnedCars) car!.gameObject.Layer = CityLayers.PlayerCars;
        Walker.SceneObject.Layer = CityLayers.WalkingPlayer;
        GlobalEvents.onPlayerDrowned += () => drownedEvents++;

        var panel = new SceneObject("Drowned Panel");
        panel.Attach<UiGroup>();
        drowned = panel.Attach<GUIGroup>();
        Solid("Bed", new Vector3(260f, -6.5f, 0f), new Vector3(20f, 1f, 20f));
        Solid("Shelf", new Vector3(252f, -3.7f, 0f), new Vector3(4f, 4.6f, 20f));
        var o = new SceneObject("water_07") { Layer = CityLayers.TriggerZones };
        Volume(o, "Underwater", Pool.UnderwaterVolume);
        Volume(o, "Surface", Pool.SurfaceVolume);
        // Equipped after both volumes hang under the water object, and before the first steps run.
        water = WaterDrowning.Equip(o, drowned)!;
        Steps();
    }

    public override void Dispose()
    {
        DrowningController.onPlayerDrowningStateChanged -= listener;
        base.Dispose();
    }

    private static void Solid(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name) { Layer = CityLayers.StaticWorld };
        o.Transform.Position = centre;
        o.Attach<ColliderBox>().Size = size;
    }

    private static void Volume(SceneObject parent, string name, Platform.Rendering.AxisBox box)
    {
        var z = new SceneObject(name) { Layer = CityLayers.TriggerZones };
        z.Transform.SetParent(parent.Transform, false);
        // Set after the parenting, so the box's centre is taken as a world position.
        z.Transform.Position = box.Center;
        var c = z.Attach<ColliderBox>();
        c.Size = box.Size;
        c.IsTrigger = true;
    }

    /// <summary>
    /// Entering or leaving a trigger shows after physics has stepped, so frames of exactly one
    /// fixed step each are run; three leave some slack.
    /// </summary>
    private static void Steps(int n = 3) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    /// <summary>
    /// Rounds up to whole frames of 1/60 s: 4.9 s is 294 frames, and a part of a frame still counts
    /// as one.
    /// </summary>
    private static void Seconds(float s) => Engine.Loop.RunFrames((int)MathF.Ceiling(s * 60f), 1f / 60f);

    private void Put(SceneObject o, Vector3 at)
    {
        o.Transform.Position = at;
        var body = o.Get<PhysicsBody>();
        // A physics body holds a position of its own, so it is moved along with the transform;
        // otherwise the two would disagree when the steps run.
        if (body != null) body.Position = at;
        Steps();
    }

    private SceneObject Car(int i) => Controller.spawnedCars[i]!.gameObject;

    [Fact]
    public void the_walker_in_deep_water_drowns_after_five_seconds_and_the_sound_fades_to_silence_and_stays_there()
    {
        Put(Walker.SceneObject, Deep);
        Assert.True(water.IsPlayerDrowning);
        Assert.Equal([true], states);
        // The limit is 5 s: after 4.9 s the progress is about 4.9 / 5 = 0.98, a little more with
        // the steps Put ran, and the further 0.2 s crosses the limit. The event count of 1 shows
        // that drowning is announced once.
        Seconds(4.9f);
        Assert.False(water.IsPlayerDrowned);
        Assert.InRange(water.DrowningProgress, 0.95f, 1f);
        Seconds(0.2f);
        Assert.True(water.IsPlayerDrowned);
        Assert.Equal(1, drownedEvents);
        Assert.True(drowned.IsShown);
        Seconds(1.1f);
        Assert.Equal(0f, Engine.Audio.ListenerVolume);
        Seconds(1f);
        Assert.Equal(0f, Engine.Audio.ListenerVolume);

        // Try again: on foot at the spawn point, the controller afresh, the sound back.
        new SceneObject("Restart").Attach<DrownedRestart>().TryAgain();
        Steps();
        Assert.False(water.IsPlayerDrowned);
        Assert.False(water.IsPlayerDrowning);
        Assert.False(drowned.SceneObject.LiveSelf);
        Assert.Equal(1f, Engine.Audio.ListenerVolume);
        Assert.True(Vector3.Distance(PlayerSpawn.Position, Walker.Transform.Position) < 0.5f);
    }

    [Fact]
    public void reaching_the_surface_stops_the_countdown_and_sinking_again_restarts_it_at_five_seconds()
    {
        Put(Walker.SceneObject, Deep);
        Seconds(3f);
        Put(Walker.SceneObject, Wading);
        Assert.False(water.IsPlayerDrowning);
        // 3 s under and 4 s wading make 7 s, so a countdown still running at the surface would
        // have ended by now. The later 4.5 s would also pass the limit if the first 3 s were kept.
        Seconds(4f);
        Put(Walker.SceneObject, Deep);
        Assert.True(water.IsPlayerDrowning);
        Assert.True(water.DrowningTimer < 0.2f);
        Seconds(4.5f);
        Assert.False(water.IsPlayerDrowned);
        Assert.Equal([true, false, true], states);
    }

    public enum Who
    {
        Walker,
        DrivenCar,
        ParkedCurrentCar,
        OtherCatalogueCar,
        Traffic,
        RemoteCopy,
    }

    [Theory]
    [InlineData(Who.Walker, true)]
    [InlineData(Who.DrivenCar, true)]
    [InlineData(Who.ParkedCurrentCar, false)]
    [InlineData(Who.OtherCatalogueCar, false)]
    [InlineData(Who.Traffic, false)]
    [InlineData(Who.RemoteCopy, false)]
    public void only_the_walker_or_the_car_the_player_drives_drowns_him(Who who, bool drowns)
    {
        // Car 1 goes into the water both as the driven and as the parked car; the player sitting
        // in it is the one difference between those two cases.
        if (who == Who.DrivenCar) Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Steps();
        switch (who)
        {
            case Who.Walker:
                Put(Walker.SceneObject, Deep);
                break;
            case Who.DrivenCar or Who.ParkedCurrentCar:
                Put(Car(1), Deep);
                break;
            case Who.OtherCatalogueCar:
                Put(Car(0), Deep);
                break;
            default:
                // Both strangers have the same box and a body without gravity, which keeps them at
                // the depth they are put; they differ in layer alone.
                var o = new SceneObject("stranger") { Layer = who == Who.Traffic ? CityLayers.TrafficCars : CityLayers.RemoteCars };
                o.Attach<ColliderBox>().Size = new Vector3(1.8f, 1.2f, 4f);
                o.Attach<PhysicsBody>().HasGravity = false;
                Put(o, Deep);
                break;
        }
        Assert.Equal(drowns, water.IsPlayerDrowning);
    }

    [Fact]
    public void getting_out_of_a_sinking_car_onto_the_bank_is_dry_and_getting_into_a_sunk_car_drowns()
    {
        Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Steps();
        Put(Car(1), Deep);
        Assert.True(water.IsPlayerDrowning);
        Seconds(2f);

        Controller.ChangePlayerInCarState(false, SeatOf(1), true);
        Put(Walker.SceneObject, Bank);
        Assert.False(water.IsPlayerDrowning);
        // Longer than the whole 5 s countdown, so neither the car left in the water nor the 2 s
        // already spent there can drown the player on the bank.
        Seconds(6f);
        Assert.False(water.IsPlayerDrowned);

        // Back into the car still on the bed: the volumes still hold it.
        Controller.ChangePlayerInCarState(true, SeatOf(1), true);
        Steps();
        Assert.True(water.IsPlayerDrowning);
        // 5.2 s is enough for a full countdown from zero, whatever was counted before the player
        // got out.
        Seconds(5.2f);
        Assert.True(water.IsPlayerDrowned);

        // Try again in the car: car and player back at its parking place.
        new SceneObject("Restart").Attach<DrownedRestart>().TryAgain();
        Steps();
        Assert.True(Vector3.Distance(Spawns[1].Position, Car(1).Transform.Position) < 0.5f);
    }

    [Fact]
    public void the_countdown_shows_the_seconds_left_makes_a_text_only_when_its_tenth_changes_and_stops_once_drowned()
    {
        var canvas = Game.content.ui.UiKit.Canvas("Display");
        var ui = HazardDisplays.Countdown(canvas.Transform);
        Assert.False(ui.ui!.SceneObject.LiveSelf);
        Put(Walker.SceneObject, Deep);
        Seconds(1.5f);
        Assert.True(ui.ui.IsShown);
        Assert.Same(water, ui.controller);
        var shown = ui.timerText!.Text;
        Assert.Equal((5f - water.DrowningTimer).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), shown);
        // After 1.5 s the fill is about 1.5 / 5 = 0.3, so it grows with the time spent, while the
        // text counts down from 5.
        Assert.InRange(ui.drowningImage!.FillFraction, 0.28f, 0.32f);
        // Compares strings by reference: a text built anew in every frame would count 60 times
        // here even where the characters are the same.
        var texts = new HashSet<string>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 60; i++)
        {
            Engine.Loop.RunFrames(1, 1f / 60f);
            texts.Add(ui.timerText.Text);
        }
        // A second of frames shows ten or eleven tenths, each one text.
        Assert.InRange(texts.Count, 10, 11);

        // 1.5 s, the 60 frames and these 3 s add up to 5.5 s, past the limit; from then on the
        // very same string instance must stay.
        Seconds(3f);
        Assert.True(water.IsPlayerDrowned);
        var last = ui.timerText.Text;
        Seconds(0.5f);
        Assert.Same(last, ui.timerText.Text);
    }
}
