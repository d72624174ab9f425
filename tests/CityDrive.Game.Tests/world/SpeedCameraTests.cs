/*
 * Drives a real car from the game controller's fixture through a speed camera's trigger box and
 * checks money, stored record, sign and popup. The constructor adds bumpers to the car template
 * before the catalogue and scene load use it, builds the camera site, wires it to the popup and
 * seats the player. Pass then sets the car's position and velocity directly and runs frames until
 * it is through, so a test chooses the exact speed measured. The passes counter, fed by the
 * trigger's static event, tells one counted pass from one per collider.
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

namespace CityDrive.Game.Tests.world;

/// <summary>A camera asking 100 km/h over a flat road 100 m ahead, its sign, the scene's popup, and a car of three colliders.</summary>
public sealed class SpeedCameraTests : GameControllerFixture
{
    private const float At = 100f;
    private SpeedCameraTrigger camera = null!;
    private SpeedCameraUI popup = null!;
    private CarManagerV2.Car car = null!;
    private int passes;

    public SpeedCameraTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        SceneCatalog.Register(Engine.Scenes);
        LaunchSceneCanvas.EnsureLocalization();
        // The trigger's static state outlives a test, so it is cleared before this one subscribes
        // and again in Dispose.
        SpeedCameraTrigger.ResetForTests();
        var template = CarTemplate("Car A");
        // A bumper at each end gives the car further colliders that enter the zone at different
        // moments, which is what could make one pass count more than once.
        foreach (var z in (ReadOnlySpan<float>)[-2f, 2f])
        {
            var bumper = new SceneObject("Bumper");
            bumper.Transform.SetParent(template.Transform, false);
            bumper.Transform.LocalPosition = new Vector3(0f, 0.5f, z);
            bumper.Attach<ColliderBox>().Size = new Vector3(1.6f, 0.3f, 0.3f);
        }
        UseCatalogue(Entry("a", template));
        Load(spawnCount: 1);
        var displays = WorldDisplays.Build();
        popup = displays.Camera;
        var site = new SceneObject("Camera Site");
        var pole = new SceneObject("camera");
        pole.Transform.SetParent(site.Transform, false);
        pole.Transform.Position = new Vector3(5f, 0f, At);
        var zone = new SceneObject("zone");
        zone.Transform.SetParent(site.Transform, false);
        zone.Transform.Position = new Vector3(0f, 2f, At);
        var box = zone.Attach<ColliderBox>();
        // Centred on the road, the box spans 4 m to either side and from 98 to 102 m along it, so
        // the pole at 5 m stands outside.
        box.Size = new Vector3(8f, 4f, 4f);
        box.IsTrigger = true;
        camera = WorldObjects.SpeedCamera(site, "speed_camera_07", 100f);
        camera.collisionMask = LayerMask.Of(0);
        WorldDisplays.Wire(displays, [], [camera]);
        SpeedCameraTrigger.onTriggered += (_, _) => passes++;
        car = Controller.CurrentCar!;
        // No drag: the speed the camera reads is the speed set.
        car.controller!.airResistance = 0f;
        // Only a car with the player in it is measured, so without this call no pass would count.
        Controller.ChangePlayerInCarState(true, car.enterExit, true);
        Frames(3);
    }

    public override void Dispose()
    {
        SpeedCameraTrigger.ResetForTests();
        base.Dispose();
    }

    /// <summary>The car glides through the zone at exactly <paramref name="kmh"/>.</summary>
    private void Pass(float kmh)
    {
        var body = car.rigidbody!;
        // Starts 12 m before the camera, clear of the zone even with the front bumper 2 m ahead of
        // the car's middle.
        body.Position = new Vector3(0f, 0.1f, At - 12f);
        body.Velocity = new Vector3(0f, 0f, kmh / 3.6f);
        // An upper limit on the frames needed for 24 m at 60 a second: 150 km/h is 41.7 m/s, so 34
        // frames and 2 spare. The floor of 1 m/s avoids a division by zero.
        var frames = (int)(24f / MathF.Max(kmh / 3.6f, 1f) * 60f) + 2;
        for (var i = 0; i < frames && body.Position.Z < At + 12f; i++) Frames();
        // Moves the car well past the zone and runs two frames, so it has left before a following
        // pass puts it back at the start.
        body.Position = new Vector3(0f, 0.1f, At + 30f);
        Frames(2);
    }

    /// <summary>
    /// Pay is 6 for each km/h from the needed 100 up, held at 1200 from 200 on. Exactly 100 is paid
    /// but sets no record and shows as failed, because a record needs more than the needed speed.
    /// </summary>
    [Theory]
    // speed, paid, record kept, popup result ("" none, "completed", "failed")
    [InlineData(25f, 0, 0f, "")]
    [InlineData(99.9f, 0, 0f, "failed")]
    [InlineData(100f, 600, 0f, "failed")]
    [InlineData(150f, 900, 150f, "completed")]
    [InlineData(200f, 1200, 200f, "completed")]
    [InlineData(260f, 1200, 260f, "completed")]
    public void A_pass_pays_by_its_speed_keeps_a_record_above_the_needed_speed_and_counts_a_car_once(float kmh, int paid, float record, string shown)
    {
        var before = PlayerMoney.Money;
        Pass(kmh);
        Assert.Equal(before + paid, PlayerMoney.Money);
        Assert.Equal(kmh >= SpeedCameraTrigger.SPEED_TRESHOLD ? 1 : 0, passes);
        Assert.Equal(record, camera.MaxReachedSpeed, 0.01f);
        // The record is also stored under the camera's own id, and stays 0 there when none was
        // set.
        Assert.Equal(record, GameData.GetFloat("speed_camera_07", 0f), 0.01f);
        Assert.Equal(shown == "completed", popup.completed!.SceneObject.LiveSelf);
        Assert.Equal(shown == "failed", popup.failed!.SceneObject.LiveSelf);
        Assert.Equal(shown != "", popup.main!.SceneObject.LiveSelf);
        // The sign drops the fraction of the record and stays empty without one.
        Assert.Equal(record > 0f ? (int)record + " km/h" : "", camera.reachedSpeedText!.Text);
    }

    [Fact]
    public void The_sign_and_stars_follow_the_record_and_a_slower_pass_leaves_them()
    {
        Frames(2);
        Assert.Equal("100 km/h", camera.neededSpeedText!.Text);
        Assert.Equal("", camera.reachedSpeedText!.Text);
        Assert.All(camera.stars, s => Assert.False(s.IsOn));

        Pass(150f);
        // 150 lights two of the three stars, and the 200 further down lights all of them.
        Assert.Equal([true, true, false], camera.stars.Select(s => s.IsOn));
        var before = PlayerMoney.Money;
        Pass(120f);
        // Paid, but the record and the sign stay.
        Assert.Equal(before + 600 + 120, PlayerMoney.Money);
        Assert.Equal(150f, camera.MaxReachedSpeed, 0.01f);
        Assert.Equal("150 km/h", camera.reachedSpeedText.Text);

        // The popup's stars come one by one, half a second apart.
        Pass(200f);
        Frames(2);
        Assert.Equal([true, false, false], popup.stars.Select(s => s.IsOn));
        // Long enough for the two remaining stars, due half a second and a second after the first.
        Seconds(1.2);
        Assert.Equal([true, true, true], popup.stars.Select(s => s.IsOn));
        Assert.Equal([true, true, true], camera.stars.Select(s => s.IsOn));
    }

    [Fact]
    public void A_failed_pass_after_a_completed_one_hides_the_completed_panel()
    {
        Pass(150f);
        Assert.True(popup.completed!.SceneObject.LiveSelf);
        Pass(90f);
        // The popup is given a third of a second to change panels before it is checked.
        Frames(20);
        Assert.True(popup.failed!.SceneObject.LiveSelf);
        Assert.False(popup.completed.SceneObject.LiveSelf);
        // Above both the needed speed and the record of 150 from the first pass, so it counts as
        // completed.
        Pass(160f);
        Frames(20);
        Assert.False(popup.failed.SceneObject.LiveSelf);
    }

    [Fact]
    public void One_star_lights_for_any_record()
    {
        // Leaves a single star, and the record is put just above the needed 100, the least that
        // should light it.
        camera.stars.RemoveRange(1, 2);
        camera.MaxReachedSpeed = 100.5f;
        // No pass is driven here, so the display has to be refreshed by hand after the record is
        // set.
        camera.RefreshUI();
        Assert.True(camera.stars[0].IsOn);
    }

    [Fact]
    public void A_car_on_foot_or_not_driven_passes_unseen()
    {
        // The player gets out, but Pass still glides the empty car through at 150, a speed that
        // would otherwise pay and set a record.
        Controller.ChangePlayerInCarState(false, car.enterExit, true);
        Frames(2);
        Pass(150f);
        Assert.Equal(0, passes);
        Assert.Equal(0f, camera.MaxReachedSpeed);
    }
}
