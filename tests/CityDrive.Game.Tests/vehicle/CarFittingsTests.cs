/*
 * Checks the parts fitted to a car: horn, siren with its light bar, trunk slots, dashboard gauges
 * and number plate. Each test builds a small object tree by hand, calls the component under test
 * and asserts on its public state; where sound or per-frame work is involved it first advances
 * frames with the inherited Run. Parts that look up their neighbours are put together while the
 * object is switched off, and it goes live only once everything they must find is attached.
 */
using System.Numerics;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.vehicle;

public sealed class CarFittingsTests : AudioTestScene
{
    /// <summary>
    /// The live flag is set after parenting and before the caller attaches anything, so a component
    /// added to an inactive child starts out on a switched-off object.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name, bool active = true)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, false);
        obj.SetLive(active);
        return obj;
    }

    /// <summary>
    /// Builds the horn switched off so that the source and its clip are in place before
    /// SetLive(true). A null clip adds no SoundSource at all, which is how a test gets a horn whose
    /// source is null.
    /// </summary>
    private static Horn HornOn(SceneObject parent, AudioClip? clip)
    {
        var obj = Child(parent, "horn", active: false);
        if (clip != null)
        {
            var source = obj.Attach<SoundSource>();
            // Without this the clip could start by itself when the object goes live, and IsPlaying
            // would no longer prove that a horn call started it.
            source.PlayOnWake = false;
            source.Clip = clip;
        }
        var horn = obj.Attach<Horn>();
        obj.SetLive(true);
        return horn;
    }

    [Fact]
    public void The_horn_plays_stops_and_toots_once_over_itself_and_without_a_source_ignores_every_call()
    {
        var car = new SceneObject("car");
        // A constant signal makes mixing readable as a sum: the held horn gives 0.25, and the toot
        // on top gives 0.25 + 0.25 = 0.5.
        var horn = HornOn(car, Constant(0.25f, 2f));
        var source = horn.source!;
        horn.Play();
        Run();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, LastLeft, 3);
        horn.PlayOnShot();
        Run();
        Assert.Equal(0.5f, LastLeft, 3); // the toot mixes over the held horn
        horn.Stop();
        Run();
        Assert.False(source.IsPlaying);
        horn.PlayOnShot();
        Run();
        Assert.True(source.IsPlaying);

        var mute = HornOn(car, clip: null);
        Assert.Null(mute.source);
        // With no source there is nothing to assert; these three calls pass by not throwing.
        mute.Play();
        mute.PlayOnShot();
        mute.Stop();
    }

    [Fact]
    public void The_siren_starts_off_and_switches_its_own_bar_and_horn_but_never_a_bar_it_does_not_hold()
    {
        var police = new SceneObject("police car");
        // The car stays off until bar, horn and siren are all attached. The test never assigns
        // bliner or horn, so the Assert.Same checks below show that the siren found them itself.
        police.SetLive(false);
        var barObject = Child(police, "light bar");
        var bar = barObject.Attach<PoliceBlinker>();
        var horn = HornOn(police, Constant(0.25f, 2f));
        var siren = police.Attach<Siren>();

        // A car whose bar the driving display works by its flags: no siren, so nothing disables it.
        var patrol = new SceneObject("patrol car");
        var displayBar = Child(patrol, "light bar").Attach<PoliceBlinker>();

        police.SetLive(true);
        Assert.Same(bar, siren.bliner);
        Assert.Same(horn, siren.horn);
        Assert.False(siren.Active);
        Assert.False(bar.Enabled);

        siren.SetActive(true);
        Run();
        Assert.True(siren.Active && bar.Enabled);
        Assert.True(horn.source!.IsPlaying);

        // The siren is still on here, so the off and on again must clear Active and also reach the
        // bar and the horn, not just reset the flag.
        siren.Enabled = false;
        siren.Enabled = true; // enabling switches it off
        Run();
        Assert.False(siren.Active || bar.Enabled);
        Assert.False(horn.source.IsPlaying);

        // The other car's bar kept its Enabled state through all the siren's switching, and three
        // frames after its own flag is set it blinks.
        Assert.True(displayBar.Enabled);
        displayBar.IsActive = true;
        Run(3);
        Assert.True(displayBar.blinkersActive);

        // A siren with neither bar nor horn below it is harmless.
        var bare = new SceneObject("bare").Attach<Siren>();
        bare.SetActive(true);
        Assert.True(bare.Active);
        Assert.True(displayBar.Enabled);
    }

    /// <summary>
    /// A load with one collider on its root and one on a switched-off child, so a trunk that
    /// searched only active children would leave Hidden in the wrong state.
    /// </summary>
    private sealed class Cargo
    {
        public readonly SceneObject Root = new("cargo");
        public readonly Collider Body;
        public readonly Collider Hidden;

        public Cargo(Vector3 at)
        {
            Root.Transform.Position = at;
            Body = Root.Attach<ColliderBox>();
            var inner = Child(Root, "inner", active: false);
            Hidden = inner.Attach<ColliderSphere>();
        }
    }

    [Fact]
    public void The_trunk_fills_its_active_slots_in_order_with_colliders_off_and_gives_cargo_back_with_them_on()
    {
        var car = new SceneObject("van");
        var trunk = car.Attach<TrunkController>();
        // The switched-off slot is created first, so the lists can show both rules: Items leaves
        // it out, while AllItems keeps it at the front in child order.
        var off = Child(car, "slot off", active: false).Attach<TrunkItem>();
        var first = Child(car, "slot 1").Attach<TrunkItem>();
        var second = Child(car, "slot 2").Attach<TrunkItem>();
        var third = Child(car, "slot 3").Attach<TrunkItem>();
        // The offset and quarter turn give this slot a pose unlike the van's origin, so the
        // position and rotation checks below fail if cargo is parented without being aligned to
        // the slot.
        second.Transform.LocalPosition = new Vector3(0f, 1f, -2f);
        second.Transform.LocalAngles = new Vector3(0f, 90f, 0f);
        Assert.Equal([first, second, third], trunk.Items);
        Assert.Equal([off, first, second, third], trunk.AllItems);

        // Filled through the slot itself, not through the trunk, so PutNext has to see that the
        // slot is taken and move on to the second.
        first.Put(new Cargo(Vector3.Zero).Root);
        var box = new Cargo(new Vector3(10f, 0f, 0f));
        Assert.Same(second, trunk.PutNext(box.Root));
        Assert.Same(box.Root, second.item);
        Assert.Same(second.Transform, box.Root.Transform.Parent);
        Assert.True(Vector3.Distance(second.Transform.Position, box.Root.Transform.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(second.Transform.Rotation, box.Root.Transform.Rotation) > 0.9999f);
        Assert.False(box.Body.Enabled || box.Hidden.Enabled);

        Assert.Same(third, trunk.PutNext(new Cargo(Vector3.Zero).Root));
        // All three active slots are now full and only the switched-off one is empty; PutNext must
        // return null rather than fall back on it.
        var spare = new Cargo(new Vector3(5f, 0f, 0f));
        Assert.Null(trunk.PutNext(spare.Root)); // full: the cargo stays where it is
        Assert.Null(spare.Root.Transform.Parent);
        Assert.True(off.Empty);

        var dock = new SceneObject("dock");
        dock.Transform.Position = new Vector3(20f, 0f, 3f);
        // Taking cargo out undoes the loading: the slot empties, the load moves to the dock's
        // position under its transform, and both colliders come back on, including the one on the
        // inactive child.
        Assert.Same(box.Root, trunk.GetCargo(second, dock.Transform));
        Assert.True(second.Empty);
        Assert.Same(dock.Transform, box.Root.Transform.Parent);
        Assert.True(Vector3.Distance(dock.Transform.Position, box.Root.Transform.Position) < 1e-4f);
        Assert.True(box.Body.Enabled && box.Hidden.Enabled);
        // An emptied slot answers null both when asked directly and through the trunk.
        Assert.Null(second.Get(dock.Transform));
        Assert.Null(trunk.GetCargo(second, dock.Transform));
    }

    /// <summary>
    /// A slot can be off in two ways, by its component or by its object. Each is tried alone, with
    /// Enabled restored before the object is switched off, and the cargo must still be in place
    /// after both refusals.
    /// </summary>
    [Fact]
    public void Cargo_is_not_taken_from_a_slot_that_is_switched_off()
    {
        var car = new SceneObject("van");
        var trunk = car.Attach<TrunkController>();
        var slot = Child(car, "slot").Attach<TrunkItem>();
        var cargo = new Cargo(Vector3.Zero).Root;
        slot.Put(cargo);

        slot.Enabled = false;
        Assert.Null(trunk.GetCargo(slot, null));
        slot.Enabled = true;
        slot.SceneObject.SetLive(false);
        Assert.Null(trunk.GetCargo(slot, null));
        Assert.Same(cargo, slot.item);
        Assert.Same(slot.Transform, cargo.Transform.Parent);
    }

    /// <summary>
    /// The angle is minAngle plus the clamped fraction of the sweep: 3000 of 6000 is 0.5, and -30 +
    /// 0.5 * 180 = 60. A negative or NaN value counts as 0 and leaves the needle at -30.
    /// </summary>
    [Theory]
    [InlineData(0f, 6000f, -30f)]
    [InlineData(3000f, 6000f, 60f)]
    [InlineData(9000f, 6000f, 150f)] // past the maximum the needle rests at its end
    [InlineData(-100f, 6000f, -30f)]
    [InlineData(50f, 0f, 150f)] // no maximum: anything above 0 is full scale, never NaN
    [InlineData(0f, 0f, -30f)]
    [InlineData(float.NaN, 6000f, -30f)]
    public void A_needle_turns_about_z_between_its_angles_by_the_clamped_fraction(float value, float max, float angle)
    {
        var needle = new SceneObject("needle").Transform;
        var gauge = new Dashboard.Controller { transform = needle, minAngle = -30f, maxAngle = 150f };
        gauge.Show(value, max);
        var expected = Rotation.FromEuler(new Vector3(0f, 0f, angle));
        // The rotations are compared by the absolute dot product because a quaternion and its
        // negation are the same turn, and because Euler angles read back may come out in another
        // form, such as 330 for -30.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.LocalRotation)) > 0.99999f, $"needle at {needle.LocalAngles}");
        Assert.False(float.IsNaN(needle.LocalRotation.W));
    }

    [Fact]
    public void The_dashboard_shows_speed_and_rpm_only_while_the_car_can_be_driven()
    {
        var car = new SceneObject("car");
        car.SetLive(false);
        var body = car.Attach<PhysicsBody>();
        // With gravity and drag gone, the velocity set below is still there when the dashboard
        // reads it in the next frame.
        body.HasGravity = false;
        body.Drag = 0f;
        var controller = car.Attach<VehicleController>();
        controller.Enabled = false; // no drive: the body keeps the speed it is given
        controller.maxSpeed = 200f;
        controller.engineRunning = false;
        var cabin = Child(car, "cabin");
        var needle = Child(cabin, "speed needle").Transform;
        var speedText = Child(cabin, "speed text").Attach<UiText>();
        var rpmText = Child(cabin, "rpm text").Attach<UiText>();
        var dashboard = cabin.Attach<Dashboard>();
        dashboard.speed = new Dashboard.Controller { transform = needle, minAngle = 0f, maxAngle = 200f, text = speedText };
        // This gauge has a text but no needle, so the test also covers a gauge without a
        // transform.
        dashboard.rpm = new Dashboard.Controller { text = rpmText };
        car.SetLive(true);
        Assert.Same(controller, dashboard.car);

        // Velocity is in metres per second and the display in km/h, hence the division by 3.6.
        body.Velocity = new Vector3(0f, 0f, 150f / 3.6f);
        Run();
        Assert.Equal("", speedText.Text); // not in the driver's hands: nothing moves
        controller.canControl = true;
        // The text drops the fraction, as 150.9 below still reads 150, while the needle keeps it:
        // with maxSpeed 200 over a 200 degree sweep, one km/h is one degree.
        body.Velocity = new Vector3(0f, 0f, 150.5f / 3.6f);
        Run();
        Assert.Equal("150", speedText.Text);
        Assert.Equal("0", rpmText.Text);
        Assert.Equal(150.5f, needle.LocalAngles.Z, 1);
        var shown = speedText.Text;
        body.Velocity = new Vector3(0f, 0f, 150.9f / 3.6f);
        Run();
        // Compares references, so a new string with equal characters would fail too.
        Assert.Same(shown, speedText.Text); // the same whole number is not written again

        // Only the needle is clamped: it rests at 200 degrees while the text goes on to 300.
        body.Velocity = new Vector3(0f, 0f, 300f / 3.6f);
        Run();
        Assert.Equal(200f, needle.LocalAngles.Z, 1);

        // The body stands still now, yet both readings keep their last values because updates stop
        // with canControl.
        controller.canControl = false; // the player got out
        body.Velocity = Vector3.Zero;
        Run();
        Assert.Equal("300", speedText.Text);
        Assert.Equal(200f, needle.LocalAngles.Z, 1);
    }

    [Fact]
    public void A_new_plate_number_reaches_the_bound_texts_exactly_as_typed()
    {
        var plate = new SceneObject("plate");
        var number = plate.Attach<CarNumber>();
        var front = Child(plate, "front").Attach<UiText>();
        var rear = Child(plate, "rear").Attach<UiText>();
        // The targets are bound by component and method name; the clone further down depends on
        // such bindings being carried over to the copy's own components.
        number.onNumberUpdate.AddTarget(front.SceneObject.Attach<CarNumberText>(), nameof(CarNumberText.UpdateNumber));
        number.onNumberUpdate.AddTarget(rear.SceneObject.Attach<CarNumberText>(), nameof(CarNumberText.UpdateNumber));
        var heard = new List<string>();
        number.onNumberUpdate.AddListener(heard.Add);

        // The tags are part of the number and must arrive unchanged, neither stripped nor escaped.
        const string typed = "<b>A</b> 123 <color=red>BC</color>";
        number.UpdateNumber(typed);
        Assert.Equal(typed, front.Text);
        Assert.Equal(typed, rear.Text);
        Assert.Equal([typed], heard);

        // Cloned plates keep their bindings to their own texts.
        var copy = SceneObject.Clone(plate);
        // If the copy were still bound to the first plate's texts, front would now read X 1.
        copy.Get<CarNumber>()!.UpdateNumber("X 1");
        Assert.Equal(typed, front.Text);
        Assert.Equal("X 1", copy.Transform.FindChild("front")!.SceneObject.Get<UiText>()!.Text);
    }
}
