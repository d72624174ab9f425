/*
 * Exercises interactive thumbs together with the overlay that draws their elements and the player
 * scan that shows and hides them. Thumb and Scanner build configured objects, the tests show
 * thumbs directly or let the scan do it, and Run or FrameRunner moves time on before the results
 * are read from the overlay's canvas. Elements belong to templates and are handed from a hidden
 * thumb to the next one shown, so several tests look for state or subscriptions left over from the
 * previous user. The constructor gives each test a fresh engine, camera and overlay.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>Thumbs with the overlay and the scan: spheres, showing and hiding, the element styles and the kinds' rules.</summary>
public sealed class ThumbTests
{
    private const double Frame = 1.0 / 60;
    private const int ThumbLayer = 19;

    private readonly InteractionOverlay overlay;
    private readonly Camera camera;

    /// <summary>
    /// The order matters: handlers on the static events are cleared before the overlay is built, so
    /// that those of earlier tests are gone while the overlay's own remain. The 1280 by 720 screen
    /// is what the expected screen positions are worked out from, and the camera stays at the
    /// origin looking along +Z.
    /// </summary>
    public ThumbTests()
    {
        TestEngine.Reset(1280, 720);
        GlobalEvents.RemoveAllHandlers();
        camera = new SceneObject("Eye").Attach<Camera>();
        overlay = InteractionOverlay.Build();
    }

    private static void Run(int frames = 1) => Engine.Loop.RunFrames(frames, Frame);

    /// <summary>
    /// The object is off while it is put together, so the sphere, attachedObject and whatever setUp
    /// changes are in place before the thumb wakes. Without a sphere radius no collider is
    /// attached, and the thumb has to provide its own.
    /// </summary>
    private static T Thumb<T>(Vector3 at, float? sphere = null, InteractiveObject? attached = null, Action<T>? setUp = null) where T : InteractiveThumb, new()
    {
        // The scan looks on every layer but the first by default.
        var o = new SceneObject(typeof(T).Name) { Layer = ThumbLayer };
        o.SetLive(false);
        o.Transform.Position = at;
        if (sphere is { } r) o.Attach<ColliderSphere>().Radius = r;
        var thumb = o.Attach<T>();
        thumb.attachedObject = attached;
        setUp?.Invoke(thumb);
        o.SetLive(true);
        return thumb;
    }

    /// <summary>
    /// Built switched off for the same reason as a thumb: the radius must be set before the first
    /// scan.
    /// </summary>
    private static PlayerBehaviour Scanner(Vector3 at, float radius)
    {
        var o = new SceneObject("Player");
        o.SetLive(false);
        o.Transform.Position = at;
        o.Attach<PlayerBehaviour>().radius = radius;
        o.SetLive(true);
        return o.Get<PlayerBehaviour>()!;
    }

    private static int Spheres(InteractiveThumb t) => t.SceneObject.GetAll<ColliderSphere>().Length;

    [Fact]
    public void a_thumb_has_exactly_one_trigger_sphere_after_its_wake_and_after_every_enable()
    {
        var authored = Thumb<InteractiveButtonThumb>(new Vector3(0f, 1f, 5f), sphere: 0.2f);
        var bare = Thumb<InteractiveButtonThumb>(new Vector3(1f, 1f, 5f));
        Run(2);
        Assert.Equal(1, Spheres(authored));
        // The authored sphere was attached without being made a trigger, so the thumb must have
        // turned it into one while keeping its radius of 0.2.
        Assert.True(authored.Get<ColliderSphere>()!.IsTrigger);
        Assert.Equal(0.2f, authored.colliderRadius);
        Assert.Equal(1, Spheres(bare));
        Assert.Equal(InteractiveThumb.DEFAULT_RADIUS, bare.Get<ColliderSphere>()!.Radius);

        // Enabling again must reuse the sphere; a thumb that added one on each enable would have
        // two after this loop.
        foreach (var t in new[] { authored, bare })
        {
            t.SceneObject.SetLive(false);
            t.SceneObject.SetLive(true);
        }
        Run(2);
        Assert.Equal(1, Spheres(authored));
        Assert.Equal(1, Spheres(bare));

        // Found by a scan right after its wake.
        var scan = Scanner(new Vector3(0f, 1f, 4.5f), 0.4f);
        // The scan reaches from z 4.5 to 4.9 and the authored sphere begins at 4.8, so they
        // overlap although the thumb's centre, 0.5 away, is out of reach. The bare thumb is about
        // 1.12 away.
        Run();
        Assert.True(overlay.Canvas.IsThumbShown(authored));
        Assert.False(overlay.Canvas.IsThumbShown(bare));
        _ = scan;
    }

    [Fact]
    public void the_scan_shows_thumbs_in_reach_hides_those_that_left_or_went_and_hides_all_when_switched_off()
    {
        var near = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 5f), sphere: 0.2f);
        var far = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 9f), sphere: 0.2f);
        var plain = new SceneObject("No thumb") { Layer = ThumbLayer };
        // About 1.04 from the scan and so within its 1.5, but without a thumb: the single entry
        // expected below shows that such colliders are passed over.
        plain.Transform.Position = new Vector3(0.3f, 0f, 5f);
        plain.Attach<ColliderSphere>().IsTrigger = true;
        var scan = Scanner(new Vector3(0f, 0f, 4f), 1.5f);
        Run();
        Assert.True(overlay.Canvas.IsThumbShown(near));
        Assert.False(overlay.Canvas.IsThumbShown(far));
        Assert.Single(scan.interactiveThumbs);
        Assert.NotNull(near.thumbObject);

        // Now the near thumb is 3 away and the far one 1, so the two swap places. The wait of 0.35
        // s gives the scan time to look again.
        scan.Transform.Position = new Vector3(0f, 0f, 8f);
        FrameRunner.RunSeconds(0.35);
        Assert.False(overlay.Canvas.IsThumbShown(near));
        Assert.Null(near.button);
        Assert.True(overlay.Canvas.IsThumbShown(far));

        // This thumb vanishes while still in reach, so its element has to be dropped without the
        // thumb ever leaving the radius.
        far.SceneObject.Destroy();
        FrameRunner.RunSeconds(0.35);
        Assert.Empty(overlay.Canvas.objects);

        scan.Transform.Position = new Vector3(0f, 0f, 4f);
        FrameRunner.RunSeconds(0.35);
        Assert.True(overlay.Canvas.IsThumbShown(near));
        // No frame runs before the checks, so switching the scan off must itself hide what it had
        // shown.
        scan.SceneObject.SetLive(false);
        Assert.Empty(overlay.Canvas.objects);
        Assert.Empty(scan.interactiveThumbs);
    }

    [Fact]
    public void an_element_follows_its_thumb_on_screen_and_goes_above_the_screen_when_the_thumb_is_behind_the_camera()
    {
        var ahead = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 5f));
        var behind = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, -5f));
        ahead.Show();
        behind.Show();
        Run();
        // A point straight ahead of the camera lands in the middle of the screen, at 640 and 360.
        var a = ahead.thumbObject!.Transform.Position;
        Assert.Equal(640f, a.X, 1);
        Assert.Equal(360f, a.Y, 1);
        // A point behind the camera has no useful projection; the element is parked at 1440, twice
        // the screen height and therefore out of view.
        Assert.Equal(2f * 720f, behind.thumbObject!.Transform.Position.Y, 1);
        Assert.Equal(new Vector3(1f, 1f, 0f), ahead.thumbObject.Transform.LocalScale);
        _ = camera;
    }

    [Fact]
    public void a_second_fade_starts_where_the_first_reached_and_each_fade_lands_on_its_target()
    {
        var thumb = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 5f));
        thumb.Show();
        var image = thumb.button!.image!;
        GlobalEvents.SetInteractiveUIVisible(true);
        // Twelve frames are 0.2 s, which leaves the fade part of the way; the range below confirms
        // it before the direction is turned round.
        Run(12);
        var reached = overlay.Canvas.interactiveUIAlpha;
        Assert.InRange(reached, 0.25f, 0.6f);
        GlobalEvents.SetInteractiveUIVisible(false);
        Run(1);
        // After one frame the alpha may have dropped by a small step but must not have jumped to
        // either end. The 0.001 upwards only allows for rounding.
        Assert.InRange(overlay.Canvas.interactiveUIAlpha, reached - 0.05f, reached + 0.001f);
        FrameRunner.RunSeconds(1);
        Assert.Equal(InteractiveCanvas.MIN_ALPHA, overlay.Canvas.interactiveUIAlpha);
        GlobalEvents.SetInteractiveUIVisible(true);
        FrameRunner.RunSeconds(1);
        Assert.Equal(InteractiveCanvas.MAX_ALPHA, overlay.Canvas.interactiveUIAlpha);
        Assert.Equal(InteractiveCanvas.MAX_ALPHA, image.Color.a, 4);
    }

    [Fact]
    public void a_highlight_runs_once_at_a_time_and_one_cut_short_by_the_display_switch_lets_the_next_run()
    {
        overlay.Canvas.HighlightInteractiveElements();
        Run(2);
        Assert.True(overlay.Canvas.highlighted);
        // Asked for while the first highlight is still running, this must neither restart nor
        // disturb it, and the alpha still reaches its maximum.
        overlay.Canvas.HighlightInteractiveElements();
        FrameRunner.RunSeconds(1);
        Assert.Equal(InteractiveCanvas.MAX_ALPHA, overlay.Canvas.interactiveUIAlpha);

        // The display switch ends the highlight within the call, as the flag is read before any
        // frame runs. Were it left set, the next highlight would be refused as already running.
        GlobalEvents.SetInteractiveUIVisible(false);
        Assert.False(overlay.Canvas.highlighted);
        FrameRunner.RunSeconds(1);
        overlay.Canvas.HighlightInteractiveElements();
        FrameRunner.RunSeconds(1);
        Assert.True(overlay.Canvas.highlighted);
        Assert.Equal(InteractiveCanvas.MAX_ALPHA, overlay.Canvas.interactiveUIAlpha);
        // The extra 1.2 s leaves room for the fade back to the minimum once the highlight time is
        // over.
        FrameRunner.RunSeconds(InteractiveCanvas.HIGHLIGHT_TIME + 1.2);
        Assert.False(overlay.Canvas.highlighted);
        Assert.Equal(InteractiveCanvas.MIN_ALPHA, overlay.Canvas.interactiveUIAlpha);
    }

    /// <summary>
    /// The rows bracket the time needed to fill the circle: 0.9 s is too short and 1.2 s is enough.
    /// The 4 s row would count several clicks if the circle began again by itself while still held.
    /// </summary>
    [Theory]
    // held seconds, clicks
    [InlineData(0.9, 0)]
    [InlineData(1.2, 1)]
    [InlineData(4.0, 1)]
    public void a_hold_circle_fires_once_per_hold_and_a_short_hold_empties_its_fill(double held, int clicks)
    {
        var lift = new SceneObject("Barrier").Attach<InteractiveTransform>();
        var thumb = Thumb<CircleThumb>(new Vector3(0f, 0f, 5f), attached: lift, setUp: t => t.elementTemplate = ThumbTemplates.Circle);
        var fired = 0;
        thumb.onClick.Subscribe(() => fired++);
        thumb.Show();
        var circle = thumb.interactiveCircle!;
        circle.Press();
        FrameRunner.RunSeconds(held);
        Assert.Equal(clicks, fired);
        circle.Release();
        Run(2);
        Assert.Equal(0f, circle.fillImage!.FillFraction);
        // A new press after a release has to count afresh, so one more click is due whether or not
        // the first hold fired.
        circle.Press();
        FrameRunner.RunSeconds(1.2);
        Assert.Equal(clicks + 1, fired);
    }

    [Fact]
    public void a_car_part_thumb_keeps_its_own_rule_over_an_open_and_close_cycle()
    {
        var door = new SceneObject("DOOR_FL");
        door.SetLive(false);
        var part = door.Attach<InteractiveCarPart>();
        part.time = 0.3f;
        part.rotateOnInteract = true;
        part.targetLocalRotation = new Vector3(0f, 60f, 0f);
        door.SetLive(true);
        // Both thumbs hang on the same part with opposite rules: this one is for the closed door,
        // the next for the open one, so at rest exactly one of them is visible.
        var open = Thumb<CarPartThumb>(new Vector3(0f, 0f, 5f), attached: part, setUp: t => { t.dependedObject = part; t.visibleOnOpenDepended = false; });
        var close = Thumb<CarPartThumb>(new Vector3(0.5f, 0f, 5f), attached: part, setUp: t => { t.dependedObject = part; t.visibleOnOpenDepended = true; });
        open.Show();
        close.Show();
        Assert.True(open.IsVisible);
        Assert.False(close.IsVisible);

        open.OnInteract();
        Assert.False(open.IsVisible); // hidden while the part moves
        Assert.False(close.IsVisible);
        Assert.False(open.button!.button!.Interactable);
        // Twice the part's 0.3 s, so the movement has ended and the visibility has changed over.
        FrameRunner.RunSeconds(0.6);
        Assert.False(open.IsVisible);
        Assert.True(close.IsVisible);
        Assert.True(close.button!.button!.Interactable);
        Assert.True(close.thumbObject!.LiveSelf);

        // Closing goes through the element's button rather than OnInteract, which also proves that
        // the button was wired and usable again after the movement.
        close.button.button.Click();
        FrameRunner.RunSeconds(0.6);
        Assert.True(open.IsVisible);
        Assert.False(close.IsVisible);
        Assert.False(part.IsOpened);
    }

    [Fact]
    public void a_hidden_thumbs_element_serves_the_next_thumb_of_its_template_in_the_template_look_and_wired_to_it_alone()
    {
        var taps = new List<string>();
        var first = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 5f), setUp: t => t.onClick.Subscribe(() => taps.Add("first")));
        var second = Thumb<InteractiveButtonThumb>(new Vector3(1f, 0f, 5f), setUp: t => t.onClick.Subscribe(() => taps.Add("second")));
        first.Show();
        var element = first.thumbObject!;
        // Faded to the overlay's faint alpha and switched off, as a moving part leaves it.
        Assert.Equal(InteractiveCanvas.MIN_ALPHA, first.button!.image!.Color.a, 4);
        // Leaves the element in a changed state on purpose, so that the next thumb only passes if
        // the template's look is restored when it takes the element over.
        first.button.button!.Interactable = false;
        first.Hide();
        Assert.False(element.LiveSelf);

        second.Show();
        // Being the same object proves the reuse; otherwise the checks that follow would pass
        // trivially on a new element.
        Assert.Same(element, second.thumbObject);
        Assert.True(element.LiveSelf);
        Assert.Equal(1f, second.originButtonAlpha); // the template's, not the faded one
        Assert.Equal(InteractiveCanvas.MIN_ALPHA, second.button!.image!.Color.a, 4);
        Assert.True(second.button.button!.Interactable);
        // A subscription left from the first thumb would add "first" to the list.
        second.button.button.Click();
        Assert.Equal(["second"], taps);

        var toggles = new List<string>();
        var radio = Thumb<InteractiveToggleThumb>(new Vector3(2f, 0f, 5f), setUp: t => { t.elementTemplate = ThumbTemplates.Toggle; t.onValueChanged.Subscribe(v => toggles.Add("radio " + v)); });
        var lights = Thumb<InteractiveToggleThumb>(new Vector3(3f, 0f, 5f), setUp: t => { t.elementTemplate = ThumbTemplates.Toggle; t.onValueChanged.Subscribe(v => toggles.Add("lights " + v)); });
        radio.Show();
        var switchElement = radio.thumbObject!;
        radio.Hide();
        lights.Show();
        Assert.Same(switchElement, lights.thumbObject);
        switchElement.GetBelow<UiToggle>()!.IsOn = true;
        Assert.Equal(["lights True"], toggles);

        var circleTaps = 0;
        var lift = new SceneObject("Barrier").Attach<InteractiveTransform>();
        var hold = Thumb<CircleThumb>(new Vector3(4f, 0f, 5f), attached: lift, setUp: t => t.elementTemplate = ThumbTemplates.Circle);
        var other = Thumb<CircleThumb>(new Vector3(5f, 0f, 5f), attached: lift, setUp: t => { t.elementTemplate = ThumbTemplates.Circle; t.onClick.Subscribe(() => circleTaps++); });
        // The weight of 100 tells the thumbs apart in one counter: a total of 1 means only the
        // shown one fired, while 101 would mean the hidden one heard it too.
        hold.onClick.Subscribe(() => circleTaps += 100);
        hold.Show();
        hold.Hide();
        other.Show();
        other.interactiveCircle!.Press();
        FrameRunner.RunSeconds(1.2);
        Assert.Equal(1, circleTaps);
    }

    [Fact]
    public void showing_and_hiding_thumbs_on_pooled_elements_makes_nothing_once_warm_and_taps_reach_the_thumb_shown()
    {
        var taps = new List<string>();
        var button = Thumb<InteractiveButtonThumb>(new Vector3(0f, 0f, 5f), setUp: t => t.onClick.Subscribe(() => taps.Add("button")));
        var other = Thumb<InteractiveButtonThumb>(new Vector3(1f, 0f, 5f), setUp: t => t.onClick.Subscribe(() => taps.Add("other")));
        var toggle = Thumb<InteractiveToggleThumb>(new Vector3(2f, 0f, 5f), setUp: t => { t.elementTemplate = ThumbTemplates.Toggle; t.onValueChanged.Subscribe(v => taps.Add("toggle " + v)); });
        var circle = Thumb<CircleThumb>(new Vector3(3f, 0f, 5f), setUp: t => t.elementTemplate = ThumbTemplates.Circle);
        InteractiveThumb[] thumbs = [button, other, toggle, circle];
        // A drive past thumbs shows and hides them over and over: the first rounds make the elements
        // and warm what runs for the first time, the third is counted.
        var rounds = new long[3];
        for (var i = 0; i < rounds.Length; i++)
        {
            // The counter covers this thread only, so work on other threads does not disturb it.
            // The array of results and the thumbs are created before the first reading, which
            // keeps them out of the figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var t in thumbs)
            {
                t.Show();
                t.Hide();
            }
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Only the last round has to be zero, because the earlier ones may create elements and run
        // code for the first time.
        Assert.Equal(0, rounds[^1]);
        other.Show();
        var element = other.button!;
        element.button!.Click();
        toggle.Show();
        // The opposite of the current value is set so that there is a change to report; it starts
        // as false, hence "toggle True" below.
        toggle.thumbObject!.GetBelow<UiToggle>()!.IsOn = !toggle.currentValue;
        toggle.Hide();
        other.Hide();
        Assert.Equal(["other", "toggle True"], taps);
        // Hidden, the element's button is wired to no thumb until the next one takes it.
        Assert.Null(element.Tap);
    }

    [Fact]
    public void a_toggle_thumb_shows_the_value_the_player_left_after_its_element_is_made_again()
    {
        var thumb = Thumb<InteractiveToggleThumb>(new Vector3(0f, 0f, 5f), setUp: t => t.elementTemplate = ThumbTemplates.Toggle);
        var changes = new List<bool>();
        thumb.onValueChanged.Subscribe(changes.Add);
        thumb.Show();
        var toggle = thumb.thumbObject!.GetBelow<UiToggle>()!;
        Assert.False(toggle.IsOn);
        toggle.IsOn = true;
        thumb.Hide();
        Run();
        thumb.Show();
        Assert.True(thumb.thumbObject!.GetBelow<UiToggle>()!.IsOn);
        // One entry only: putting the remembered value on the element when it is shown again must
        // not be reported as a change by the player.
        Assert.Equal(new[] { true }, changes);
    }

    [Fact]
    public void the_hazard_toggle_follows_the_car_without_cancelling_a_blinker_and_only_a_tap_sets_the_mode()
    {
        var car = new SceneObject("Car");
        var controller = car.Attach<VehicleController>();
        var thumb = new SceneObject("Emergency");
        thumb.SetLive(false);
        // The parent is set while the thumb is off, so it is already under the car and its
        // controller when it goes live.
        thumb.Transform.SetParent(car.Transform, false);
        thumb.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        var emergency = thumb.Attach<EmergencyThumb>();
        emergency.elementTemplate = ThumbTemplates.Toggle;
        thumb.SetLive(true);
        // The mode is set before the element exists, so the toggle must take it over on Show; the
        // check after it makes sure that this reading does not write back to the car.
        controller.Indicators = VehicleController.IndicatorsOn.All;
        emergency.Show();
        var toggle = emergency.thumbObject!.GetBelow<UiToggle>()!;
        Assert.True(toggle.IsOn);
        Assert.Equal(VehicleController.IndicatorsOn.All, controller.Indicators);

        // Another control switches to a blinker: the toggle goes off and the blinker stays.
        controller.Indicators = VehicleController.IndicatorsOn.Left;
        Assert.False(toggle.IsOn);
        Assert.Equal(VehicleController.IndicatorsOn.Left, controller.Indicators);

        // Hidden and shown again (walking past) the toggle comes in line quietly.
        emergency.Hide();
        emergency.Show();
        Assert.Equal(VehicleController.IndicatorsOn.Left, controller.Indicators);

        // The toggle is fetched again because the thumb was hidden in between and may hold another
        // element. From here the changes count as taps, so on gives All and off gives Off, even
        // though a blinker was running before.
        emergency.thumbObject!.GetBelow<UiToggle>()!.IsOn = true;
        Assert.Equal(VehicleController.IndicatorsOn.All, controller.Indicators);
        emergency.thumbObject!.GetBelow<UiToggle>()!.IsOn = false;
        Assert.Equal(VehicleController.IndicatorsOn.Off, controller.Indicators);
    }

    [Fact]
    public void the_radio_toggle_takes_the_radios_state_and_a_tap_plays_or_pauses_it_once()
    {
        var radio = new SceneObject("Radio").Attach<MusicPlayer>();
        var thumb = Thumb<InteractiveMusicThumb>(new Vector3(0f, 0f, 5f), attached: radio, setUp: t => t.elementTemplate = ThumbTemplates.Toggle);
        var interactions = 0;
        radio.onInteract.Subscribe(() => interactions++);
        thumb.Show();
        Assert.False(thumb.thumbObject!.GetBelow<UiToggle>()!.IsOn);
        // Bringing the toggle in line with the radio on Show must not count as an interaction;
        // only the change below does.
        Assert.Equal(0, interactions);
        thumb.thumbObject!.GetBelow<UiToggle>()!.IsOn = true;
        Assert.Equal(1, interactions);
    }

    [Fact]
    public void a_horn_thumb_outside_a_car_raises_the_horn_event_with_no_car()
    {
        var heard = new List<VehicleController?>();
        // The event is static and this handler is not removed here; the constructor clears it
        // before the next test in the class.
        GlobalEvents.onCarHorn += c => heard.Add(c);
        var thumb = Thumb<HornThumb>(new Vector3(0f, 0f, 5f));
        thumb.Show();
        thumb.button!.button!.Click();
        // Expects one entry that is null, so the event came exactly once and without a car, rather
        // than not at all.
        Assert.Equal(new VehicleController?[] { null }, heard);
    }
}
