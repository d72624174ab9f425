/*
 * Runs the player's cars through a built checkpoint and checks when the post stops a car, what it
 * fines, and what its display, horn and policeman do. Build loads the fixture, lays out the site
 * and wakes the post; Drive seats the player and Roll pushes a car through the zones at a set
 * speed. Tests then read the post, its PoliceUI and the list of arrest reasons. Build must come
 * first, since it assigns the post that Roll reads and spawns the cars that Drive uses.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.world;

/// <summary>A checkpoint 100 m up a flat road: outer zone 90 m long, stop zone 14 m at its middle, the real police car and policeman.</summary>
public sealed class PolicePostTests : GameControllerFixture
{
    private const float At = 100f;
    private PolicePost post = null!;
    /// <summary>
    /// Stays null when Build is called without a display.
    /// </summary>
    private PoliceUI? ui;
    private readonly List<string> arrests = new();

    public PolicePostTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        UseCatalogue(Entry("a", CarTemplate("Car A")), Entry("b", CarTemplate("Car B")));
    }

    private void Build(bool display = true, bool officer = true)
    {
        Load(spawnCount: 2);
        if (display) ui = WorldDisplays.Build().Police;
        var site = new SceneObject("Checkpoint");
        Zone(site, "outer_zone", new Vector3(12f, 6f, 90f));
        Zone(site, "stop_zone", new Vector3(8f, 4f, 14f));
        Place(site, "car_spawn", new Vector3(-6f, 0f, At + 10f));
        Place(site, "policeman_spawn", new Vector3(5f, 0f, At));
        var zone = site.Transform.FindChild("outer_zone")!.SceneObject;
        // The zone is off while the post is made, so the mask and the list of policemen are
        // settled before the post wakes.
        zone.SetLive(false);
        post = WorldObjects.Checkpoint(site);
        // Layer 0 is where the fixture's cars are; a test that moves them to another layer must
        // set the mask to match.
        post.mask = LayerMask.Of(0);
        if (!officer) post.policemans.Clear();
        zone.SetLive(true);
        GlobalEvents.onPlayerArrested += arrests.Add;
        Frames(2);
    }

    private static void Zone(SceneObject site, string name, Vector3 size)
    {
        // Raised by half its height so that the box stands on the road. Along the road the outer
        // zone covers z 55 to 145 and the stop zone 93 to 107; across it they reach 6 and 4 m to
        // each side.
        var o = Place(site, name, new Vector3(0f, size.Y / 2f, At));
        var box = o.Attach<ColliderBox>();
        box.Size = size;
        box.IsTrigger = true;
    }

    private static SceneObject Place(SceneObject site, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(site.Transform, false);
        o.Transform.Position = at;
        return o;
    }

    private CarManagerV2.Car Drive(int index = 0)
    {
        var car = Controller.spawnedCars[index]!;
        Controller.ChangePlayerInCarState(true, car.enterExit, true);
        Frames(2);
        return car;
    }

    /// <summary>
    /// The car rolls north from <paramref name="z"/> at <paramref name="kmh"/> for <paramref name="frames"/>
    /// frames, pushed on unless the post holds it.
    /// </summary>
    private void Roll(CarManagerV2.Car car, float z, float kmh, int frames, float x = 0f)
    {
        var body = car.rigidbody!;
        body.Position = new Vector3(x, 0.1f, z);
        body.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        for (var i = 0; i < frames; i++)
        {
            // Speed is set afresh each frame so that nothing else slows the car, but once the post
            // holds this very car the push ends and the post's braking can be seen. A car the post
            // does not hold is pushed on.
            if (!post.IsCarStopped || post.Car != car.controller) body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
            Frames();
        }
    }

    private static float SpeedAt(CarManagerV2.Car car, float kmh)
    {
        car.rigidbody!.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        // Read from the controller after setting the body's velocity, so a limit taken from here
        // equals the car's own reading exactly, with no rounding from km/h.
        return car.controller!.speed;
    }

    [Theory]
    // speed over the limit in km/h (0: exactly the limit), in the stop zone or only in the outer zone
    [InlineData(0f, true, false)]
    [InlineData(2f, true, true)]
    [InlineData(40f, true, true)]
    [InlineData(40f, false, false)]
    public void Only_a_car_faster_than_the_limit_inside_the_stop_zone_is_stopped(float over, bool throughStopZone, bool stopped)
    {
        Build();
        var car = Drive();
        // The limit is the reading at 90 km/h, so a car at exactly that speed passes and one 2
        // km/h faster is stopped. At 90 km/h, 25 m/s, the run of 45 m takes 108 frames and ends at
        // z 105, still inside the stop zone. The lane at x 5.5 lies between the stop zone's edge
        // at 4 and the outer zone's at 6.
        post.limitSpeed = SpeedAt(car, 90f);
        // Beside the stop zone, on the outer zone's kerb strip.
        // 45 m: to the middle of the stop zone and a little past.
        Roll(car, At - 40f, 90f + over, (int)(45f / ((90f + over) / 3.6f) * 60f), throughStopZone ? 0f : 5.5f);
        Assert.Same(post, ui!.Post);
        Assert.True(stopped == post.IsCarStopped, $"limit {post.limitSpeed} speed {car.controller!.speed} in post {post.CarInPost}");
        Assert.Equal(stopped ? 1 : 0, arrests.Count);
        if (!stopped && over > 0f) Assert.True(ui.speedLimitText!.Enabled, "the warning shows above the limit wherever the car is");
    }

    [Fact]
    public void The_hold_slows_the_car_to_a_stop_and_a_long_frame_never_turns_it_round()
    {
        Build();
        var car = Drive();
        Roll(car, At - 5f, 120f, 3);
        Assert.True(post.IsCarStopped);
        var body = car.rigidbody!;
        Frames(120);
        // 120 km/h is 33.3 m/s; after two seconds of holding at most a fifth may be left, and the
        // lower bound of 0 means the car has not been driven backwards.
        Assert.InRange(body.Velocity.Z, 0f, 33.3f * 0.2f);
        // The longest frame (the clock caps it) still only slows the car.
        body.Velocity = new Vector3(0f, 0f, 20f);
        Engine.Loop.RunFrame(1.0);
        Assert.InRange(body.Velocity.Z, 0f, 20f);
    }

    [Fact]
    public void The_fine_paid_is_the_fine_shown_and_a_short_balance_changes_nothing()
    {
        Build();
        var car = Drive();
        Roll(car, At - 5f, 120f, 3);
        Assert.Equal("100", ui!.priceText!.Text);
        post.Officer!.Hit(null!, null!);
        // The hit raises the fine from 100 to 500 while the car is already held, and the display
        // follows; both reasons are reported in order.
        Assert.Equal("500", ui.priceText.Text);
        Assert.Equal([PolicePost.SPEED_LIMIT_REACHED, PolicePost.POLICEMAN_HIT], arrests);

        // Adds the difference, so the balance is exactly 499 whatever it was before: one short of
        // the fine. The pay button must then leave the money, the hold and the dialog as they are.
        PlayerMoney.AddMoney(499 - PlayerMoney.Money);
        ui.OnPayButtonPressed();
        Assert.Equal(499, PlayerMoney.Money);
        Assert.True(post.IsCarStopped);
        Assert.True(ui.stopUI!.IsShown);

        PlayerMoney.AddMoney(1);
        ui.OnPayButtonPressed();
        Assert.Equal(0, PlayerMoney.Money);
        Assert.False(post.IsCarStopped);
        // Gives the dialog time to fade out after the release.
        Frames(30);
        Assert.False(ui.stopUI.IsShown);
        // With the fine paid there is nothing left to surrender to, and pressing the button must
        // not hold the car again.
        ui.OnSurrenderButtonPressed();
        Assert.False(post.IsCarStopped);
    }

    [Fact]
    public void Driving_off_unpaid_closes_the_dialogs_and_stops_the_horn_while_the_policeman_keeps_his_stop_pose()
    {
        Build();
        var car = Drive();
        Roll(car, At - 5f, 120f, 3);
        var horn = post.PoliceHorn!.source!;
        Assert.True(horn.IsPlaying && horn.Loop);
        var animator = post.Officer!.Animator!;
        Assert.Equal(2, (int)animator.GetNumber("stage"));
        // z 160 is past the outer zone's end at 145, so the post loses the car without a payment.
        car.rigidbody!.Position = new Vector3(0f, 0.1f, At + 60f);
        Frames(5);
        Assert.Null(post.Car);
        Assert.Null(ui!.Post);
        Assert.False(horn.IsPlaying);
        Assert.Equal(2, (int)animator.GetNumber("stage"));
    }

    [Fact]
    public void A_policeman_hit_with_no_car_in_the_zone_sounds_the_horn_once_and_shows_no_dialog()
    {
        Build();
        post.Officer!.Hit(null!, null!);
        var horn = post.PoliceHorn!.source!;
        Assert.True(horn.IsPlaying);
        Assert.Equal([PolicePost.POLICEMAN_HIT], arrests);
        Assert.False(ui!.stopUI!.SceneObject.LiveSelf);
        // The horn is not looped here, unlike when a car is held, so it runs out by itself within
        // two seconds.
        Seconds(2);
        Assert.False(horn.IsPlaying);
    }

    [Fact]
    public void Getting_out_in_the_zone_hides_the_speed_panel_and_getting_back_in_shows_it()
    {
        Build();
        var car = Drive();
        // From z 70 at 40 km/h, about 11 m/s, the car rolls some 11 m in the next 60 frames and is
        // still in the outer zone, so the panel changes because of the player and not because the
        // car left.
        Roll(car, At - 30f, 40f, 3);
        Frames(20);
        Assert.True(ui!.ui!.IsShown);
        Controller.ChangePlayerInCarState(false, car.enterExit, true);
        Frames(20);
        Assert.False(ui.ui.IsShown);
        // The post keeps the car it took although it is no longer driven.
        Assert.Same(car.controller, post.Car);
        Controller.ChangePlayerInCarState(true, car.enterExit, true);
        Frames(20);
        Assert.True(ui.ui.IsShown);
    }

    [Fact]
    public void A_car_the_player_is_not_driving_sets_nothing_off()
    {
        Build();
        Drive(0);
        // The player sits in car 0 while car 1 speeds inside the outer zone, so being driven is
        // what the post must look at.
        Roll(Controller.spawnedCars[1]!, At - 10f, 120f, 5);
        Assert.Null(post.Car);
        Assert.Null(ui!.Post);
        Assert.Empty(arrests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_car_striking_the_policeman_knocks_him_down_and_he_stands_at_his_post_again(bool driven)
    {
        Build();
        Drive(0);
        var car = Controller.spawnedCars[driven ? 0 : 1]!;
        var officer = post.Officer!;
        var body = officer.Get<PolicemanBody>()!;
        // The test cars are on the default layer: this one goes on the player's cars' as the city's are.
        foreach (var c in Controller.spawnedCars) c!.gameObject.Layer = CityDrive.Game.content.city.CityLayers.PlayerCars;
        // The mask follows the cars to their new layer; left on layer 0 the post would not look
        // for them there.
        post.mask = LayerMask.Of(CityDrive.Game.content.city.CityLayers.PlayerCars);
        var spawn = officer.Transform.Position;
        // Down the policeman's line at 40 km/h, 12 m short of him.
        Roll(car, At - 12f, 40f, 90, spawn.X);
        // 12 m at 40 km/h take about 65 frames, so 90 leave enough for the car to reach him and
        // the blow to show.
        Assert.True(body.IsKnockedDown, $"the car went through him (car at {car.rigidbody!.Position})");
        Assert.False(body.IsDead);
        Assert.False(officer.Animator!.Enabled);
        Assert.All(body.RagdollBodies, b => Assert.False(b.IsKinematic));
        // Striking him does not hold the car, yet for a driven car the fine, the dialog and the
        // horn are there; a car without the player knocks him down and reports nothing.
        Assert.False(post.IsCarStopped);
        if (driven)
        {
            Assert.Equal([PolicePost.POLICEMAN_HIT], arrests);
            Assert.Equal("500", ui!.priceText!.Text);
            Assert.True(ui.stopUI!.IsShown);
            Assert.True(post.PoliceHorn!.source!.IsPlaying);
            Assert.Equal(PolicePost.POLICEMAN_HIT, post.PendingReason);
        }
        else
        {
            Assert.Empty(arrests);
            Assert.Null(post.PendingReason);
        }

        // The car is taken far out of the zone and stopped, so it cannot be standing on his place
        // when he gets up.
        car.rigidbody!.Position = new Vector3(0f, 0.1f, At + 200f);
        car.rigidbody.Velocity = Vector3.Zero;
        Seconds(Citizen.KNOCK_DOWN_TIME + 0.5f);
        Assert.False(body.IsKnockedDown);
        Assert.True(officer.Animator.Enabled);
        Assert.All(body.RagdollBodies, b => Assert.True(b.IsKinematic));
        Assert.True(Vector3.Distance(spawn, officer.Transform.Position) < 0.01f, $"stands at {officer.Transform.Position}, not at {spawn}");
        // Up again in the pose the post gave him: the stop pose stays after a hit, as after a stop.
        Assert.Equal(driven ? officer.caughtStage : officer.defaultStage, (int)officer.Animator.GetNumber("stage"));
    }

    [Fact]
    public void A_post_without_a_policeman_or_a_display_still_stops_and_releases_the_car()
    {
        Build(display: false, officer: false);
        Assert.Null(post.Officer);
        var car = Drive();
        Roll(car, At - 5f, 120f, 3);
        Assert.True(post.IsCarStopped);
        // Officer is null here, so this call does nothing; the next line tells the post of a hit
        // directly, which must work without a policeman or display. The 1000 added then covers the
        // fine of 500.
        post.Officer?.Hit(null!, null!);
        post.OnPolicemanHit();
        PlayerMoney.AddMoney(1000);
        post.PayAndGo();
        Assert.False(post.IsCarStopped);
    }
}
