/*
 * Puts a whole driving display beside test cars and checks both directions: what the car's state
 * shows on screen, and what keys and switches do to the car. A test opens a DrivingDisplayFixture,
 * builds a TestCar, makes it current with Enter, changes the car or the keyboard, and lets time
 * pass with Frames or ToLongStep before it reads the result. How long it waits is part of what is
 * checked: the chip for opened parts answers within the toggling call, texts need a frame, and the
 * exit button and the closing of the refuel dialog are read after a long step.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Vehicles;
using static CityDrive.Game.Tests.vehicle.DrivingDisplayFixture;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The driving display over the current car: its read-out, the controls it hands over, its switches and chips, and its faults mended.</summary>
public sealed class CarCanvasTests
{
    /// <summary>
    /// Speed is cut to whole km/h, not rounded, and padded to three digits, so 7.9 reads 007. The
    /// gear index counts from zero, so gear 2 reads 3. Creeping at 0.4 km/h reads N although first
    /// gear is in, and a direction of -1 reads R instead of a number.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1, 0, "N", "000")]  // creeping forward in first gear
    [InlineData(12f, 1, 0, "1", "012")]
    [InlineData(7.9f, 1, 0, "1", "007")]
    [InlineData(5f, -1, 0, "R", "005")]   // reversing
    [InlineData(64f, 1, 2, "3", "064")]
    public void The_speed_and_gear_texts_follow_the_car(float kmh, int direction, int gear, string gearText, string speedText)
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        car.Controller.ChangeGear(gear);
        car.Controller.direction = direction;
        Enter(car);
        Frames(30); // past the gear change
        // The speed is set last and read one frame later, so the 30 settling frames cannot change
        // the value under test.
        car.Speed(kmh);
        Frames(1);
        Assert.Equal(speedText, f.Display.speedText!.Text);
        Assert.Equal(gearText, f.Display.gearboxText!.Text);
    }

    [Fact]
    public void The_gear_shows_N_while_changing_and_the_odometer_shows_whole_kilometres_in_nine_digits()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        Enter(car);
        Frames(2);
        // 12.6 must read 000000012: the part kilometre is dropped rather than rounded up to 13.
        car.Odometer.mDistancePassed = 12.6f;
        car.Speed(40f);
        Frames(2);
        Assert.Equal("000000012", f.Display.odometerText!.Text);
        Assert.Equal("1", f.Display.gearboxText!.Text);
        car.Controller.ChangeGear(1);
        // The speed is set again because N also appears when the car barely moves; at 40 km/h the
        // running gear change is the one cause left for it.
        car.Speed(40f);
        Frames(1);
        Assert.Equal("N", f.Display.gearboxText.Text);
    }

    [Fact]
    public void The_odometer_turning_over_a_kilometre_makes_nothing_once_warm()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        Enter(car);
        Frames(2);
        // Each round turns the odometer over one kilometre and lays its text out anew; the first rounds
        // warm what runs for the first time, the third is counted.
        var rounds = new long[3];
        for (var i = 0; i < rounds.Length; i++)
        {
            // This counter covers the current thread and only grows, so the difference is what the
            // two frames allocated here. The rounds array is made before the loop and stays out of
            // the count.
            var before = GC.GetAllocatedBytesForCurrentThread();
            car.Odometer.mDistancePassed = 41f + i;
            Frames(2);
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Shows that the counted round really laid out new text: the last pass has i = 2, and 41 +
        // 2 = 43. Without this, a display that skipped the update would also pass with zero bytes.
        Assert.Equal("000000043", f.Display.odometerText!.Text);
        Assert.Equal(0, rounds[^1]);
    }

    [Fact]
    public void The_rpm_share_goes_to_the_gauge_and_the_held_controls_go_to_the_car()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        car.Controller.engineRunning = true;
        var shares = new List<float>();
        // Listening starts before the car is entered, so the list also holds any share sent during
        // entering.
        f.Display.onRpmChanged.AddListener(shares.Add);
        Enter(car);
        Engine.Keyboard.Press(Key.W);
        Engine.Keyboard.Press(Key.A);
        Engine.Keyboard.Press(Key.LeftShift);
        // The keys stay down for all 40 frames, by the end of which gas, steering and boost must
        // stand at their full values.
        Frames(40);
        Assert.Equal(1f, f.Display.mobileButtons!.gasInput);
        Assert.True(f.Display.mobileButtons!.gasButton!.KeyHeld);
        Assert.Equal(1f, car.Controller.gas);
        Assert.Equal(-1f, car.Controller.steer);
        Assert.Equal(2.5f, car.Controller.boost);
        Assert.Equal(0f, car.Controller.brake);
        // At least one share per frame is expected, so the gauge is fed continuously and not just
        // when the value changes.
        Assert.True(shares.Count >= 40);
        // The lower bound shows the engine is turning; with zero rpm the comparison below would
        // hold without proving anything. That comparison allows for rounding at three decimals.
        Assert.InRange(shares[^1], 0.05f, 1f);
        Assert.Equal(car.Controller.engineRpm / car.Controller.maxEngineRpm, shares[^1], 3);
    }

    [Fact]
    public void Entering_sets_the_switches_from_the_car_without_switching_anything()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        car.Controller.lowBeam = true;
        car.Controller.Indicators = VehicleController.IndicatorsOn.All;
        var raised = 0;
        // Subscribed before Enter, so that a switch raising its event while it is being set from
        // the car would be counted.
        foreach (var t in new[] { f.Display.lightsToggle!, f.Display.leftToggle!, f.Display.rightToggle!, f.Display.emergencyToggle! })
            t.onValueChanged.Subscribe(_ => raised++);
        Enter(car);
        Frames(2);
        // Indicator mode All lights the hazard switch alone; left and right stay dark although
        // both sides blink in that mode.
        Assert.Equal((true, false, false, true), (f.Display.lightsToggle!.IsOn, f.Display.leftToggle!.IsOn, f.Display.rightToggle!.IsOn, f.Display.emergencyToggle!.IsOn));
        Assert.Equal(0, raised);
        // The car's own flags are checked too, since a switch that raised its event on entering
        // could write a changed mode back to the car.
        Assert.Equal(VehicleController.IndicatorsOn.All, car.Controller.Indicators);
        Assert.True(car.Controller.lowBeam);

        // A second car with other flags: the switches follow it, still quietly.
        var other = new TestCar("other");
        other.Controller.Indicators = VehicleController.IndicatorsOn.Left;
        Enter(other);
        Assert.Equal((false, true, false, false), (f.Display.lightsToggle.IsOn, f.Display.leftToggle.IsOn, f.Display.rightToggle.IsOn, f.Display.emergencyToggle.IsOn));
        Assert.Equal(0, raised);
        Assert.True(car.Controller.lowBeam, "the first car keeps its lights");
    }

    [Fact]
    public void The_indicator_switches_always_show_the_cars_one_indicator_mode_whichever_key_switched_it()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        var raised = new List<string>();
        var d = f.Display;
        // Each switch writes its name and new state into one shared list, so a step can check both
        // which switch spoke and that no other did.
        foreach (var (t, name) in new[] { (d.leftToggle!, "left"), (d.rightToggle!, "right"), (d.emergencyToggle!, "hazard") })
            t.onValueChanged.Subscribe(on => raised.Add(name + (on ? " on" : " off")));
        Enter(car);
        Frames(2);

        // Each key press switches its own toggle only; the others go dark with it, quietly.
        (Key key, VehicleController.IndicatorsOn mode, bool left, bool right, bool hazard, string change)[] steps =
        [
            (Key.Z, VehicleController.IndicatorsOn.Left, true, false, false, "left on"),
            (Key.X, VehicleController.IndicatorsOn.Right, false, true, false, "right on"),
            (Key.V, VehicleController.IndicatorsOn.All, false, false, true, "hazard on"),
            (Key.Z, VehicleController.IndicatorsOn.Left, true, false, false, "left on"),
            (Key.Z, VehicleController.IndicatorsOn.Off, false, false, false, "left off"),
            (Key.X, VehicleController.IndicatorsOn.Right, false, true, false, "right on"),
            (Key.X, VehicleController.IndicatorsOn.Off, false, false, false, "right off"),
        ];
        // The steps build on each other: each starts in the mode the one before it left. Z after V
        // goes straight from All to Left, and the second Z in a row turns the indicators off.
        foreach (var (key, mode, left, right, hazard, change) in steps)
        {
            raised.Clear();
            Engine.Keyboard.Press(key);
            Frames(1);
            // Releasing the key and running a frame makes the next step a new press, which matters
            // where the same key comes twice in a row.
            Engine.Keyboard.Release(key);
            Frames(1);
            Assert.Equal(mode, car.Controller.Indicators);
            Assert.Equal((left, right, hazard), (d.leftToggle!.IsOn, d.rightToggle!.IsOn, d.emergencyToggle!.IsOn));
            // Exactly one event per press: when X follows Z, the left switch goes dark but "left
            // off" must not appear in the list.
            Assert.Equal([change], raised);
        }
    }

    [Fact]
    public void An_open_door_shows_the_chip_the_driver_door_shows_the_exit_button_and_close_all_shuts_them()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        Enter(car);
        Frames(2);
        var chip = f.Display.openedDoorIndicator!;
        var exit = f.Display.carExitButton!.SceneObject;
        Assert.False(chip.IsShown);
        car.Toggle(CarPartType.TRUNK);
        // No frame runs between the toggle and this check, so the chip has to follow the part's
        // event itself, unlike the exit button, which is checked after a long step.
        Assert.True(chip.IsShown);
        ToLongStep();
        Assert.False(exit.LiveSelf); // only the driver's door lets the player out
        car.Toggle(CarPartType.DOOR_FL);
        ToLongStep();
        Assert.True(exit.LiveSelf);

        // Seen from far, the car's chassis is one piece: no way out then.
        car.Behaviour.Chasis = CarBehaviour.ChasisType.COMBINED;
        ToLongStep();
        Assert.False(exit.LiveSelf);
        // Put back before closing the doors, so that the exit button hidden at the end can be due
        // to the shut door and not to the chassis.
        car.Behaviour.Chasis = CarBehaviour.ChasisType.SEPARATED;

        f.Display.CloseAllDoorsButtonClick();
        // Trunk and driver's door are both open here; the frames give them time to shut before the
        // car is asked.
        Frames(20);
        Assert.False(car.Behaviour.AnyCarPartOpened);
        Assert.False(chip.IsShown);
        ToLongStep();
        Assert.False(exit.LiveSelf);
    }

    [Fact]
    public void A_new_car_while_the_display_stays_up_takes_over_its_part_events_and_siren_button()
    {
        using var f = new DrivingDisplayFixture();
        var first = new TestCar("first");
        var police = new TestCar("police", police: true);
        // Other parts of a car listen too; only the display's own listener is counted.
        var (firstOthers, policeOthers) = (first.PartListeners, police.PartListeners);
        Enter(first);
        Frames(2);
        Assert.False(f.Display.sirenButton!.SceneObject.LiveSelf);
        first.Toggle(CarPartType.TRUNK);
        Assert.True(f.Display.openedDoorIndicator!.IsShown);

        // The display is not hidden between the two cars, so changing the listener over has to
        // happen on the change of car and cannot lean on hiding and showing.
        Enter(police);
        Assert.True(f.Display.SceneObject.LiveSelf);
        Assert.True(f.Display.sirenButton.SceneObject.LiveSelf);
        Assert.False(f.Display.openedDoorIndicator.IsShown, "the police car's parts are all shut");
        Assert.Equal((0, 1), (first.PartListeners - firstOthers, police.PartListeners - policeOthers));
        // The first car's trunk is already open, so these two toggles shut it and open it again.
        // It ends open, and the chip must still stay hidden because that car is no longer current.
        first.Toggle(CarPartType.TRUNK);
        first.Toggle(CarPartType.TRUNK);
        Assert.False(f.Display.openedDoorIndicator.IsShown);
        police.Toggle(CarPartType.TRUNK);
        Assert.True(f.Display.openedDoorIndicator.IsShown);

        // Hidden, it lets go of the car it listened to, not only of the current one.
        f.Display.SceneObject.SetLive(false);
        Assert.Equal((0, 0), (first.PartListeners - firstOthers, police.PartListeners - policeOthers));
    }

    [Fact]
    public void Shown_with_no_current_car_it_writes_nothing_and_its_late_step_does_nothing()
    {
        using var f = new DrivingDisplayFixture();
        var log = new LogCapture();
        using (log)
        {
            // Enter is never called, so the display runs its frames without a car. W is held so
            // that the controls have input to hand over with nobody to take it.
            f.Display.SceneObject.SetLive(true);
            Engine.Keyboard.Press(Key.W);
            Frames(45);
        }
        Assert.Empty(log.Errors);
        Assert.Equal("000", f.Display.speedText!.Text);
        Assert.Equal("N", f.Display.gearboxText!.Text);
    }

    [Fact]
    public void An_empty_tank_brings_the_out_of_fuel_dialog_within_20_frames_and_a_refill_takes_it_away()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car", tank: true);
        Enter(car);
        Frames(2);
        var dialog = f.Display.gasolineRefuelDialog!;
        Assert.False(dialog.IsShown);
        // Half of one useSpeed is still above zero, so the dialog has to come up before the tank
        // reads exactly empty.
        car.Tank!.gasoline = car.Tank.useSpeed / 2f;
        Frames(20);
        // IsForwardShown tells the two ways of opening apart: true when the fuel check brings the
        // dialog up, false below when the refuel button does.
        Assert.True(dialog.IsForwardShown);
        car.Tank.gasoline = 0.5f;
        ToLongStep();
        Assert.False(dialog.IsShown);

        // The refuel button opens it with its usual title; without a tank the check closes it.
        f.Display.ShowRefuelDialog();
        Assert.True(dialog.IsShown);
        Assert.False(dialog.IsForwardShown);
        // The dialog is still open when the car without a tank takes over, so its closing has to
        // come from the check made for the new car.
        var bare = new TestCar("bare");
        Enter(bare);
        ToLongStep();
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void Closing_the_settings_lays_the_controls_out_for_the_steering_chosen_there()
    {
        using var f = new DrivingDisplayFixture();
        Enter(new TestCar("car"));
        Frames(2);
        var buttons = f.Display.mobileButtons!;
        Assert.True(buttons.leftButton!.SceneObject.LiveSelf);
        VehicleSettings.controlType = VehicleSettings.ControlType.STEERING_WHEEL;
        // Changing the setting alone must leave the arrow buttons in place, even after frames have
        // run; the layout moves when the settings are applied.
        Frames(2);
        Assert.True(buttons.leftButton.SceneObject.LiveSelf);
        // This GameSettings is newly made and is given no reference to the display, yet applying
        // it must reach the display within the call.
        new SceneObject("settings").Attach<GameSettings>().ApplySettings();
        Assert.False(buttons.leftButton.SceneObject.LiveSelf);
        Assert.True(buttons.steeringWheel!.SceneObject.LiveSelf);
    }

    [Fact]
    public void R_switches_the_current_cars_radio_as_a_tap_on_it_would()
    {
        using var f = new DrivingDisplayFixture();
        var car = new TestCar("car");
        var radioObject = new SceneObject("Radio");
        radioObject.Transform.SetParent(car.Root.Transform, false);
        var radio = radioObject.Attach<MusicPlayer>();
        // A second car with a radio of its own is never entered, which shows that R picks the
        // radio of the current car and not just one that exists.
        var other = new TestCar("other");
        var otherRadio = new SceneObject("Radio");
        otherRadio.Transform.SetParent(other.Root.Transform, false);
        var untouched = otherRadio.Attach<MusicPlayer>();
        var taps = new List<string>();
        // Only the change to on is noted, so one press and release leaves one entry however the
        // interaction ends.
        radio.onInteractionStateChanged += on => { if (on) taps.Add("car"); };
        untouched.onInteractionStateChanged += on => { if (on) taps.Add("other"); };
        Enter(car);
        Frames(2);
        Engine.Keyboard.Press(Key.R);
        Frames(1);
        Engine.Keyboard.Release(Key.R);
        Frames(3);
        Assert.Equal(["car"], taps);
    }
}
