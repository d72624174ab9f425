/*
 * Lays out the driving controls and wires them to three components on the canvas object:
 * CarCanvas, ZRT_MobileButtons and DrivingKeys. Build passes the root to one method per screen
 * region; these place the controls, using the piece helpers, and fill in the fields of the three.
 * Buttons and switches call CarCanvas methods by name, while pedals and steering are handed to
 * ZRT_MobileButtons as inputs. The canvas is off during this work and switched on at the end, so
 * components wake with their references set. The fuel gauge has to be built before the refuel
 * dialog, which looks up its GasolineUI.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds the driving display of the game: the rev counter with the speed, gear and odometer at the
/// bottom centre, the steering arrows or wheel at the bottom left, brake and gas pedals with the
/// handbrake and boost at the bottom right, light, indicator, hazard, horn and siren switches at the
/// top, the pause, camera and look-back buttons, the fuel gauge with its refuel dialog, the open-door
/// chip with its close button, the exit button and the drag race's gear stick; the keys and a gamepad
/// press the same controls. Positions are canvas units of the 1920×1080 reference.
/// </summary>
public static class DrivingDisplay
{
    public const string CanvasName = "Driving Canvas";
    public const string PauseButtonName = "Pause Button";
    public const int SortingOrder = 10;

    /// <summary>
    /// The resting and held colours of the round controls, blended by DriveButtonFeedback. The held
    /// one is lighter and more opaque (alpha 0.82 against 0.62), so a pressed control stands out
    /// against the road.
    /// </summary>
    private static readonly Color ControlFace = new(0.07f, 0.09f, 0.14f, 0.62f);
    private static readonly Color ControlPressed = new(0.20f, 0.24f, 0.32f, 0.82f);
    private static readonly Color Icon = new(0.95f, 0.97f, 1f, 0.92f);
    private static readonly Color IndicatorGreen = Color.FromRgba32(0x3DDC84FF);
    private static readonly Color HazardRed = Color.FromRgba32(0xFF4D4DFF);
    private static readonly Color BeamBlue = Color.FromRgba32(0x5AB4FFFF);
    private static readonly Color RedZone = Color.FromRgba32(0xFF4D4DFF);

    /// <summary>The driving display on its own canvas, at the root of the scene being built; the pause button is the scene's to wire.</summary>
    public static CarCanvas Build() => Build(out _);

    /// <summary>
    /// Makes the driving display on its own canvas (named <see cref="CanvasName"/>) at the root of the
    /// scene being built and returns its <see cref="CarCanvas"/>; the canvas holds the scene's one
    /// <see cref="GasolineUI"/>. <paramref name="pauseButton"/> is the display's pause button, for the
    /// scene to give its back-key behaviour.
    /// </summary>
    public static CarCanvas Build(out UiButton pauseButton)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var root = canvas.Transform;
        // Everything is wired before anything wakes: the controls keep their designed places at wake.
        canvas.SceneObject.SetLive(false);
        var display = canvas.SceneObject.Attach<CarCanvas>();
        var buttons = canvas.SceneObject.Attach<ZRT_MobileButtons>();
        var keys = canvas.SceneObject.Attach<DrivingKeys>();
        display.mobileButtons = buttons;
        keys.mobileButtons = buttons;
        keys.carCanvas = display;

        // Behind everything: the screen itself, dragged to swing the car camera round the car.
        var touch = UiKit.Image(root, "Touch Area", null, Color.Clear, hit: true);
        touch.Rect.Fill();
        // Two components share this image: one passes on the drag movement, the other reports
        // press and release, so the camera knows a finger is down even while it is not moving. The
        // area is made first so that the controls made after it lie over it.
        touch.SceneObject.Attach<PointerDragArea>().onDrag.AddTarget(display, nameof(CarCanvas.OnDrag));
        touch.SceneObject.Attach<HoldButton>().onHeldChanged.AddTarget(display, nameof(CarCanvas.SetCameraMoving));
        display.touchImage = touch;

        pauseButton = TopButtons(root, display, keys);
        InteractionSwitch.Build(root, new Vector2(0f, 1f), new Vector2(340f, -24f), 88f);
        Switches(root, display, keys);
        FuelGauge(root, display);
        DoorChips(root, display);
        Cluster(root, display);
        Steering(root, buttons);
        Pedals(root, buttons);
        buttons.gearButton = GearStick(root);
        // Depends on FuelGauge having run, since the dialog is given the GasolineUI found under
        // the canvas. The search must include inactive objects because the canvas is still
        // switched off here.
        display.gasolineRefuelDialog = FuelDisplay.BuildRefuelDialog(root, canvas.SceneObject.GetBelow<GasolineUI>(includeInactive: true));

        canvas.SceneObject.SetLive(true);
        return display;
    }

    // ---- top: pause, camera, look back; switches ----------------------------------------------

    private static UiButton TopButtons(Transform root, CarCanvas display, DrivingKeys keys)
    {
        // The row steps by 104 units, an 88-unit button and a gap of 16: 28, 132, 236, and then
        // the interaction switch that Build places at 340. Pause gets no click handler here and is
        // returned for the scene to wire.
        var pause = RoundButton(root, PauseButtonName, DrivingIcons.Pause, 28f, 24f, 88f);
        var camera = RoundButton(root, "Camera Button", DrivingIcons.Camera, 132f, 24f, 88f);
        camera.onClick.AddTarget(display, nameof(CarCanvas.OnChangeCameraButtonPressed));
        keys.cameraButton = camera;
        var lookBack = HoldFace(root, "Look Back Button", DrivingIcons.LookBack, 236f, 24f, 88f);
        lookBack.onHeldChanged.AddTarget(display, nameof(CarCanvas.SetLookingBack));
        keys.lookBackButton = lookBack;
        return pause;
    }

    private static void Switches(Transform root, CarCanvas display, DrivingKeys keys)
    {
        // The indicator pill at the top centre: left, hazard, right.
        var pill = UiKit.Image(root, "Indicators", UiSprites.Rounded, new Color(0.05f, 0.07f, 0.11f, 0.55f));
        // Three 84-unit switches at 14, 123 and 232 fill the 330-unit pill with 25 between them
        // and 14 at both ends. A change of switch size means working out these offsets again.
        pill.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        pill.Rect.Pivot = new Vector2(0.5f, 1f);
        pill.Rect.SizeOffset = new Vector2(330f, 104f);
        pill.Rect.AnchorOffset = new Vector2(0f, -18f);
        display.leftToggle = Switch(pill.Transform, "Left Indicator", DrivingIcons.Indicator, 14f, 10f, 84f, IndicatorGreen, display, nameof(CarCanvas.OnLeftBlinkerEnabled), blink: true);
        display.emergencyToggle = Switch(pill.Transform, "Hazard Lights", DrivingIcons.Hazard, 123f, 10f, 84f, HazardRed, display, nameof(CarCanvas.OnEmergencyEnabled), blink: true);
        // Uses the same picture as the left indicator, flipped by mirrored.
        display.rightToggle = Switch(pill.Transform, "Right Indicator", DrivingIcons.Indicator, 232f, 10f, 84f, IndicatorGreen, display, nameof(CarCanvas.OnRightBlinkerEnabled), mirrored: true, blink: true);

        // Top right: lights, horn, and the siren for a car with a light bar.
        var right = UiKit.Element("Car Switches", root);
        right.SetAnchors(Vector2.One, Vector2.One);
        right.Pivot = Vector2.One;
        right.SizeOffset = new Vector2(330f, 96f);
        right.AnchorOffset = new Vector2(-28f, -24f);
        var siren = Switch(right.Transform, "Siren", DrivingIcons.Siren, 0f, 0f, 92f, HazardRed, display, nameof(CarCanvas.OnSirenEnabled));
        // The display gets the siren's GUIGroup rather than its toggle, so it can show or hide the
        // whole switch for the car being driven. The siren sits leftmost, so hiding it leaves no
        // hole between horn and lights.
        display.sirenButton = siren.SceneObject.Attach<GUIGroup>();
        var horn = HoldFace(right.Transform, "Horn", DrivingIcons.Horn, 118f, 0f, 92f);
        horn.onHeldChanged.AddTarget(display, nameof(CarCanvas.OnHornEnabled));
        display.lightsToggle = Switch(right.Transform, "Lights", DrivingIcons.Headlight, 236f, 0f, 92f, BeamBlue, display, nameof(CarCanvas.OnLightsEnabled));
        // The keys share the on-screen toggles, so a key press and a tap change the same state and
        // light the same lamp. These copies must come after the display's fields are assigned
        // above, or the keys would receive null.
        keys.lightsToggle = display.lightsToggle;
        keys.leftToggle = display.leftToggle;
        keys.rightToggle = display.rightToggle;
        keys.emergencyToggle = display.emergencyToggle;
        keys.hornButton = horn;
    }

    // ---- fuel ---------------------------------------------------------------------------------

    private static void FuelGauge(Transform root, CarCanvas display)
    {
        // The scene's fuel gauge, a ring round the refuel button.
        var ui = FuelDisplay.BuildGauge(root, 34f, 126f, 76f);
        var pump = UiKit.Image(ui.Transform, "Refuel Button", UiSprites.Circle, ControlFace, hit: true);
        pump.Rect.Fill(12f, 12f, 12f, 12f);
        UiKit.Image(pump.Transform, "Icon", DrivingIcons.Fuel, Icon).Rect.Fill(12f, 12f, 12f, 12f);
        var refuel = pump.SceneObject.Attach<UiButton>();
        refuel.TintTarget = pump;
        refuel.Colors = UiStyle.Controls;
        refuel.onClick.AddTarget(display, nameof(CarCanvas.ShowRefuelDialog));
    }

    // ---- open parts and the way out -----------------------------------------------------------

    private static void DoorChips(Transform root, CarCanvas display)
    {
        var chip = UiKit.Image(root, "Open Door Indicator", UiSprites.Rounded, new Color(0.08f, 0.06f, 0.04f, 0.72f));
        chip.Rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        chip.Rect.Pivot = new Vector2(0.5f, 1f);
        chip.Rect.SizeOffset = new Vector2(330f, 64f);
        // The top centre is stacked by hand: the indicator pill covers 18 to 122 from the top
        // edge, this chip 138 to 202 and the exit button 216 to 288. Making one taller means
        // moving those below it.
        chip.Rect.AnchorOffset = new Vector2(0f, -138f);
        UiKit.Image(chip.Transform, "Edge", UiSprites.Outline, UiStyle.Accent).Rect.Fill();
        UiKit.Image(chip.Transform, "Icon", DrivingIcons.Door, UiStyle.Accent).Rect.AtTopLeft(16f, 10f, 44f, 44f);
        var close = UiKit.Button(chip.Transform, "Close All Button", "", primary: true);
        close.Get<UiRect>()!.AtTopLeft(140f, 8f, 178f, 48f);
        // The button is made with an empty caption and its own label is then fetched and given a
        // text id. The lookup needs includeInactive because the canvas is off while building, and
        // it relies on UiKit.Button having made a UiText child.
        LaunchSceneCanvas.Localized(close.GetBelow<UiText>(includeInactive: true)!, "interaction_close");
        close.onClick.AddTarget(display, nameof(CarCanvas.CloseAllDoorsButtonClick));
        display.openedDoorIndicator = chip.SceneObject.Attach<GUIGroup>();

        var exit = UiKit.Button(root, "Exit Button", "", primary: true);
        var rect = exit.Get<UiRect>()!;
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeOffset = new Vector2(260f, 72f);
        rect.AnchorOffset = new Vector2(0f, -216f);
        var label = exit.GetBelow<UiText>(includeInactive: true)!;
        // The left inset of 64 keeps the caption clear of the icon, which ends at 18 + 44 = 62.
        label.Rect.Fill(64f, 4f, 12f, 4f);
        LaunchSceneCanvas.Localized(label, "interaction_get_out");
        UiKit.Image(exit.Transform, "Icon", DrivingIcons.Door, UiStyle.TextOnAccent).Rect.AtTopLeft(18f, 14f, 44f, 44f);
        exit.onClick.AddTarget(display, nameof(CarCanvas.OnExitCarButtonPressed));
        display.carExitButton = exit;
    }

    // ---- the cluster: rev counter, speed, gear, odometer -------------------------------------------

    private static void Cluster(Transform root, CarCanvas display)
    {
        var cluster = UiKit.Element("Dashboard", root);
        // At the right edge above the pedals: the bottom centre is where the chase cameras show the car,
        // at 16:9 and at 4:3 alike, and the sides of the street matter less than the road ahead.
        cluster.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        cluster.Pivot = new Vector2(1f, 0f);
        cluster.SizeOffset = new Vector2(360f, 400f);
        cluster.AnchorOffset = new Vector2(-44f, 470f);
        // Contents are laid out at 360 × 400 and shrunk to about 223 × 248 on screen. The pivot is
        // the bottom-right corner, so scaling leaves that corner in place, at 470 up, just above
        // the pedal area, which ends at 24 + 440 = 464.
        cluster.Transform.LocalScale = new Vector3(0.62f, 0.62f, 1f);
        var dashboard = cluster.SceneObject.Attach<VehicleDashboard>();
        // The needle's range must match the 270-degree sweep used for the ticks and arcs below;
        // changing one alone makes the needle disagree with the scale.
        dashboard.zeroAngle = -135f;
        dashboard.fullAngle = 135f;
        display.dashboard = dashboard;

        var face = UiKit.Image(cluster.Transform, "Dial", UiSprites.Circle, new Color(0.04f, 0.05f, 0.08f, 0.78f));
        face.Rect.AtTopLeft(10f, 0f, 340f, 340f);
        UiKit.Image(face.Transform, "Bezel", UiSprites.Ring, new Color(1f, 1f, 1f, 0.12f)).Rect.Fill(2f, 2f, 2f, 2f);

        // Three quarters of a ring, open at the bottom; the last eighth of the scale is the red zone.
        Arc(face.Transform, "Scale", new Color(1f, 1f, 1f, 0.1f), 0.75f);
        Arc(face.Transform, "Red Zone", new Color(RedZone.r, RedZone.g, RedZone.b, 0.55f), 0.75f, from: 0.85f);
        var rpm = Arc(face.Transform, "Rpm", UiStyle.Accent, 0f);
        // The share is clamped to 0..1 and scaled to the three-quarter ring: 0.5 fills 0.375 of
        // the turn, and 1.2 stops at 0.75. Setting the fraction directly works because this arc
        // was made with from at 0.
        display.onRpmChanged.AddListener(share => rpm.FillFraction = 0.75f * MathUtil.Saturate(share));
        for (var i = 0; i <= 8; i++)
        {
            var degrees = -135f + i * 270f / 8f;
            var tick = UiKit.Image(face.Transform, "Tick " + i, DrivingIcons.Tick, i >= 7 ? RedZone : new Color(1f, 1f, 1f, 0.7f));
            // Angles run clockwise from the top, hence sine for x and cosine for y. Tick 0 at -135
            // degrees lands at about (-90.5, -90.5), lower left; tick 4 at 0 lands at (0, 128),
            // the top. The rotation is negated because a positive turn about Z goes anticlockwise.
            var a = degrees * MathUtil.DegToRad;
            tick.Rect.Centered(6f, i % 2 == 0 ? 20f : 12f, MathF.Sin(a) * 128f, MathF.Cos(a) * 128f);
            tick.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
        }

        var needle = UiKit.Image(face.Transform, "Needle", UiSprites.RoundedSmall, Color.White);
        needle.Rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        // A marker riding the ring, pivoting on the dial's centre.
        needle.Rect.Pivot = new Vector2(0.5f, -3.3f);
        // The pivot is a fraction of this height, so -3.3 puts the turning point 3.3 × 34 = 112.2
        // units below the marker's lower edge. It therefore sweeps between radii 112.2 and 146.2,
        // across the ticks at 128. Changing the height moves the radius too.
        needle.Rect.SizeOffset = new Vector2(7f, 34f);
        needle.Rect.AnchorOffset = Vector2.Zero;
        dashboard.rpmNeedle = needle.Transform;

        display.speedText = UiKit.Label(face.Transform, "Speed", "000", 96, UiStyle.Text, UiAlign.Center, bold: true);
        display.speedText.Rect.Centered(260f, 100f, 0f, 18f);
        UiKit.Label(face.Transform, "Unit", "km/h", UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Center).Rect.Centered(160f, 30f, 0f, -44f);
        var gear = UiKit.Image(face.Transform, "Gear", UiSprites.RoundedSmall, new Color(1f, 0.54f, 0.12f, 0.16f));
        gear.Rect.Centered(64f, 64f, 0f, -104f);
        UiKit.Image(gear.Transform, "Edge", UiSprites.Outline, UiStyle.Accent).Rect.Fill();
        display.gearboxText = UiKit.Label(gear.Transform, "Gear Text", "N", 44, UiStyle.AccentLight, UiAlign.Center, bold: true);
        display.gearboxText.Rect.Fill();
        UiKit.Label(face.Transform, "Rpm Unit", "RPM", UiStyle.SmallSize - 6, UiStyle.TextDim, UiAlign.Center).Rect.Centered(160f, 24f, 0f, 86f);

        var odometer = UiKit.Image(cluster.Transform, "Odometer", UiSprites.RoundedSmall, new Color(0.04f, 0.05f, 0.08f, 0.8f));
        odometer.Rect.AtTopLeft(60f, 348f, 240f, 40f);
        UiKit.Image(odometer.Transform, "Edge", UiSprites.Outline, new Color(1f, 1f, 1f, 0.14f)).Rect.Fill();
        display.odometerText = UiKit.Label(odometer.Transform, "Distance", "000000000", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true);
        display.odometerText.Rect.Fill(8f, 0f, 50f, 0f);
        UiKit.Label(odometer.Transform, "Unit", "km", UiStyle.SmallSize - 4, UiStyle.TextDim, UiAlign.Right).Rect.Fill(0f, 0f, 14f, 0f);
    }

    /// <summary>A ring arc filled clockwise from the lower left (7:30), <paramref name="amount"/> of the full turn.</summary>
    private static UiImage Arc(Transform face, string name, Color color, float amount, float from = 0f)
    {
        var arc = UiKit.Image(face, name, UiSprites.Ring, color);
        arc.Rect.Fill(16f, 16f, 16f, 16f);
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        arc.FillStart = 0;
        arc.FillsClockwise = true;
        // The skipped share comes off the length, so an arc that begins later still ends where the
        // scale ends. For the red zone, 0.75 × (1 - 0.85) = 0.1125 of a turn, or 40.5 degrees. It
        // starts 45 + 270 × 0.85 = 274.5 degrees past the bottom and ends at 315, the same end as
        // the full scale from 45.
        arc.FillFraction = amount * (1f - from);
        // The fill starts at the bottom: turn it so it starts at 7:30 (plus where this arc begins).
        var start = 45f + 270f * from;
        arc.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -start * MathUtil.DegToRad);
        return arc;
    }

    // ---- steering -----------------------------------------------------------------------------

    private static void Steering(Transform root, ZRT_MobileButtons buttons)
    {
        // The arrows and the wheel are two ways to steer that share this area and overlap: the
        // arrows span 20 to 430 across and the wheel 60 to 370. ZRT_MobileButtons receives both.
        var area = UiKit.Element("Steering", root);
        area.SetAnchors(Vector2.Zero, Vector2.Zero);
        area.Pivot = Vector2.Zero;
        area.SizeOffset = new Vector2(480f, 340f);
        area.AnchorOffset = new Vector2(28f, 24f);

        buttons.leftButton = Pedal(area.Transform, "Left", DrivingIcons.Arrow, 20f, 120f, 190f, 190f, UiSprites.Circle, mirrored: true);
        buttons.rightButton = Pedal(area.Transform, "Right", DrivingIcons.Arrow, 240f, 120f, 190f, 190f, UiSprites.Circle);

        var wheelBase = UiKit.Element("Steering Wheel", area.Transform).AtTopLeft(60f, 20f, 310f, 310f);
        // This disc takes the touches and stays still; the drawn wheel is a child, and it is the
        // transform handed over to be turned. The orange mark hangs under the drawn wheel so that
        // it turns with it and shows the steering angle.
        var hit = wheelBase.SceneObject.Attach<UiImage>();
        hit.Sprite = UiSprites.Circle;
        hit.Color = new Color(0f, 0f, 0f, 0.22f);
        var drawn = UiKit.Image(wheelBase.Transform, "Wheel", DrivingIcons.Wheel, new Color(0.92f, 0.94f, 0.98f, 0.78f));
        drawn.Rect.Fill(8f, 8f, 8f, 8f);
        UiKit.Image(drawn.Transform, "Top Mark", UiSprites.RoundedSmall, UiStyle.Accent).Rect.Centered(16f, 26f, 0f, 130f);
        var wheel = wheelBase.SceneObject.Attach<VehicleSteeringWheelInput>();
        wheel.wheel = drawn.Transform;
        buttons.steeringWheel = wheel;
        var look = wheelBase.SceneObject.Attach<DriveButtonFeedback>();
        look.face = hit;
        look.idleColor = hit.Color;
        look.pressedColor = new Color(0f, 0f, 0f, 0.34f);
        // DriveButtonFeedback scales the object it sits on, here the whole wheel base. A scale of
        // 1 keeps the wheel's size while held, leaving the darker disc as the sign of a press.
        look.pressedScale = 1f;
    }

    // ---- pedals, handbrake, boost --------------------------------------------------------------

    private static void Pedals(Transform root, ZRT_MobileButtons buttons)
    {
        var area = UiKit.Element("Pedals", root);
        area.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        area.Pivot = new Vector2(1f, 0f);
        area.SizeOffset = new Vector2(440f, 440f);
        area.AnchorOffset = new Vector2(-28f, 24f);

        // Both pedals end at 420 from the area's top, so their feet line up. The round controls
        // sit above them on the same centres: handbrake and brake at 115 across, boost and gas at
        // 315. Move a pair together to keep this.
        buttons.brakeButton = Pedal(area.Transform, "Brake", DrivingIcons.Pedal, 40f, 200f, 150f, 220f, null, caption: "BRAKE");
        buttons.gasButton = Pedal(area.Transform, "Gas", DrivingIcons.Pedal, 230f, 150f, 170f, 270f, null, caption: "GAS");
        buttons.handbrakeButton = Pedal(area.Transform, "Handbrake", null, 55f, 60f, 120f, 120f, UiSprites.Circle, caption: "(P)");
        buttons.NOSButton = Pedal(area.Transform, "Boost", null, 255f, 14f, 120f, 120f, UiSprites.Circle, caption: "NOS", accent: true);
    }

    /// <summary>
    /// A held control: a face (the icon itself for the pedals, or a round face with the icon or a
    /// caption on it) that sinks and darkens while held.
    /// </summary>
    private static VehicleButtonInput Pedal(Transform parent, string name, UiSprite? icon, float x, float y, float width, float height, UiSprite? face,
        bool mirrored = false, string? caption = null, bool accent = false)
    {
        var idle = face == null ? new Color(0.86f, 0.89f, 0.94f, 0.8f) : ControlFace;
        // Without a face the icon itself is the touch image and the thing tinted. With a face, the
        // icon becomes a separate glyph inset by 28 percent a side: on a 190-unit arrow button
        // that is 53.2, leaving a glyph of 83.6.
        var image = UiKit.Image(parent, name, face ?? icon, idle, hit: true);
        image.Rect.AtTopLeft(x, y, width, height);
        if (face != null && icon != null)
        {
            var glyph = UiKit.Image(image.Transform, "Icon", icon, Icon);
            glyph.Rect.Fill(width * 0.28f, height * 0.28f, width * 0.28f, height * 0.28f);
            if (mirrored) glyph.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        if (face != null) UiKit.Image(image.Transform, "Edge", UiSprites.Ring, new Color(1f, 1f, 1f, accent ? 0f : 0.16f)).Rect.Fill();
        if (accent) UiKit.Image(image.Transform, "Edge", UiSprites.Ring, UiStyle.Accent).Rect.Fill();
        if (caption != null)
        {
            var label = UiKit.Label(image.Transform, "Caption", caption, face == null ? UiStyle.SmallSize - 3 : UiStyle.BodySize,
                face == null ? new Color(0.08f, 0.1f, 0.14f, 0.9f) : accent ? UiStyle.AccentLight : UiStyle.Text, UiAlign.Center, bold: true);
            // A pedal's caption sits near its foot: at height 220 it runs from 176 to 206. On a
            // round face the caption fills the control and is centred.
            if (face == null) label.Rect.AtTopLeft(0f, height - 44f, width, 30f);
            else label.Rect.Fill();
        }
        var look = image.SceneObject.Attach<DriveButtonFeedback>();
        look.face = image;
        look.idleColor = idle;
        look.pressedColor = face == null ? new Color(0.62f, 0.66f, 0.74f, 0.95f) : ControlPressed;
        // DriveButtonFeedback looks for this input on its own object when it wakes. Attaching the
        // input after it works because the object is still off; on a live object the feedback
        // could wake first, find nothing and not react to presses.
        return image.SceneObject.Attach<VehicleButtonInput>();
    }

    // ---- the drag race's gear stick ------------------------------------------------------------

    internal static SceneObject GearStick(Transform root)
    {
        var panel = UiKit.Image(root, "Gear Stick", UiSprites.Rounded, new Color(0.05f, 0.07f, 0.11f, 0.6f), hit: true);
        panel.Rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        panel.Rect.Pivot = Vector2.Zero;
        panel.Rect.SizeOffset = new Vector2(170f, 330f);
        panel.Rect.AnchorOffset = new Vector2(180f, 30f);
        var ui = panel.SceneObject.Attach<GearBoxUI>();
        ui.unscaledTime = true;
        var slot = UiKit.Image(panel.Transform, "Slot", UiSprites.RoundedSmall, new Color(0f, 0f, 0f, 0.55f));
        // The slot reaches 110 units either way from the centre, and the arrows at ±136 sit beyond
        // its ends yet inside the 330-unit panel.
        slot.Rect.Centered(18f, 220f);
        var up = UiKit.Image(panel.Transform, "Up", DrivingIcons.Arrow, UiStyle.Good);
        up.Rect.Centered(46f, 46f, 0f, 136f);
        // The arrow picture points right, so a quarter turn anticlockwise makes it point up, and
        // the opposite turn makes the other one point down.
        up.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var down = UiKit.Image(panel.Transform, "Down", DrivingIcons.Arrow, HazardRed);
        down.Rect.Centered(46f, 46f, 0f, -136f);
        down.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        ui.up = up.Rect;
        ui.down = down.Rect;
        UiKit.Label(panel.Transform, "Plus", "+", UiStyle.HeadingSize, UiStyle.TextDim, UiAlign.Center, bold: true).Rect.Centered(40f, 40f, 56f, 100f);
        UiKit.Label(panel.Transform, "Minus", "−", UiStyle.HeadingSize, UiStyle.TextDim, UiAlign.Center, bold: true).Rect.Centered(40f, 40f, 56f, -100f);
        var knob = UiKit.Image(panel.Transform, "Handle", UiSprites.Circle, UiStyle.Accent, hit: true);
        knob.Rect.Centered(92f, 92f);
        UiKit.Image(knob.Transform, "Shine", UiSprites.Circle, new Color(1f, 1f, 1f, 0.25f)).Rect.Centered(44f, 44f, -12f, 14f);
        // The handle gets the whole panel as its touch rectangle, a larger target than the 92-unit
        // knob.
        knob.SceneObject.Attach<GearBoxHand>().touchRect = panel.Rect;
        // Switched off on its own account, so the stick stays hidden when Build turns the canvas
        // on, until the holder of gearButton shows it.
        panel.SceneObject.SetLive(false);
        return panel.SceneObject;
    }

    // ---- pieces -------------------------------------------------------------------------------

    private static UiButton RoundButton(Transform parent, string name, UiSprite icon, float x, float y, float size)
    {
        var face = UiKit.Image(parent, name, UiSprites.Circle, ControlFace, hit: true);
        face.Rect.AtTopLeft(x, y, size, size);
        UiKit.Image(face.Transform, "Edge", UiSprites.Ring, new Color(1f, 1f, 1f, 0.16f)).Rect.Fill();
        // The inset grows with the button: 26 percent a side on an 88-unit face is about 22.9,
        // leaving an icon of about 42.2.
        UiKit.Image(face.Transform, "Icon", icon, Icon).Rect.Fill(size * 0.26f, size * 0.26f, size * 0.26f, size * 0.26f);
        var button = face.SceneObject.Attach<UiButton>();
        button.TintTarget = face;
        button.Colors = UiStyle.Controls;
        var press = face.SceneObject.Attach<ButtonPressAnimation>();
        press.button = face.Rect;
        press.pressedScale = new Vector3(0.92f, 0.92f, 1f);
        return button;
    }

    private static HoldButton HoldFace(Transform parent, string name, UiSprite icon, float x, float y, float size)
    {
        var face = UiKit.Image(parent, name, UiSprites.Circle, ControlFace, hit: true);
        face.Rect.AtTopLeft(x, y, size, size);
        UiKit.Image(face.Transform, "Edge", UiSprites.Ring, new Color(1f, 1f, 1f, 0.16f)).Rect.Fill();
        UiKit.Image(face.Transform, "Icon", icon, Icon).Rect.Fill(size * 0.26f, size * 0.26f, size * 0.26f, size * 0.26f);
        // Unlike RoundButton, this reports press and release rather than a click, which suits the
        // horn and the look back. The feedback reads the HoldButton's held state on each interface
        // step, so the face follows that state and not the pointer itself.
        var hold = face.SceneObject.Attach<HoldButton>();
        var look = face.SceneObject.Attach<DriveButtonFeedback>();
        look.face = face;
        look.idleColor = ControlFace;
        look.pressedColor = ControlPressed;
        return hold;
    }

    /// <summary>A round switch: dark when off; on, a coloured ring and icon light up over it.</summary>
    private static UiToggle Switch(Transform parent, string name, UiSprite icon, float x, float y, float size, Color lit, CarCanvas display, string handler, bool mirrored = false, bool blink = false)
    {
        var face = UiKit.Image(parent, name, UiSprites.Circle, ControlFace, hit: true);
        face.Rect.AtTopLeft(x, y, size, size);
        UiKit.Image(face.Transform, "Edge", UiSprites.Ring, new Color(1f, 1f, 1f, 0.16f)).Rect.Fill();
        var inset = size * 0.26f;
        var off = UiKit.Image(face.Transform, "Icon", icon, new Color(1f, 1f, 1f, 0.6f));
        off.Rect.Fill(inset, inset, inset, inset);
        var on = UiKit.Element("On", face.Transform).Fill();
        UiKit.Image(on.Transform, "Glow", UiSprites.Circle, new Color(lit.r, lit.g, lit.b, 0.22f)).Rect.Fill();
        UiKit.Image(on.Transform, "Ring", UiSprites.Ring, lit).Rect.Fill();
        var litIcon = UiKit.Image(on.Transform, "Lit Icon", icon, lit);
        litIcon.Rect.Fill(inset, inset, inset, inset);
        // One group fades the glow, ring and lit icon together over the dim icon, which stays
        // underneath. DriveSwitchLook then sets the alpha from the toggle, and its first step
        // jumps straight to that state without a fade.
        var group = on.SceneObject.Attach<UiGroup>();
        group.Alpha = 0f;
        if (mirrored)
        {
            // Both icons have to be flipped, or the lit one would not cover the dim one. The face,
            // glow and ring are round and need no flip.
            off.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
            litIcon.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        }
        var toggle = face.SceneObject.Attach<UiToggle>();
        toggle.TintTarget = face;
        toggle.Colors = UiStyle.Controls;
        // The handler is the name of a CarCanvas method; callers pass it with nameof, so a rename
        // there carries through.
        toggle.onValueChanged.AddTarget(display, handler);
        var look = face.SceneObject.Attach<DriveSwitchLook>();
        look.toggle = toggle;
        look.lit = group;
        // At 1.6 blinks a second a cycle lasts 0.625 s: full brightness is the target for 55
        // percent of it, about 0.34 s, then a dim 0.25 for the rest. A lit indicator therefore
        // does not go fully dark between blinks. Zero gives a steady light.
        look.blinkRate = blink ? 1.6f : 0f;
        return toggle;
    }

    private static UiText Localized(Transform parent, string name, string id, int size, Color color, UiAlign align = UiAlign.Left, bool bold = false) =>
        LaunchSceneCanvas.Localized(UiKit.Label(parent, name, "", size, color, align, bold), id);
}
