/*
 * Fills the workshop's open panel with the shown car's options: button lists, a colour picker, a
 * pair of sliders or the plate field. The Show methods read the car's current and saved records,
 * set the control to the current value and connect it to a setter that previews the choice. Button
 * lists go through CreateBaseConfigs, which needs an active category with a panel and a car, and
 * does nothing without them. Upgrade lists first switch to the default category and remember their
 * builder in shownUpgrade, so the list can be rebuilt after an apply. Button handlers are kept per
 * slot and shared by all lists through clickDelegate.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using LocalizationWizard;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

public partial class MainMenuTuningUI
{
    [NotCloned] public UiColorPicker? colorPicker;
    [NotCloned] public UiSlider? frontSlider;
    [NotCloned] public UiSlider? rearSlider;

    // Reused between builds, so a list rebuilt on every click makes no new lists.
    [NotCloned] private readonly List<ServiceButton> buttons = new();
    [NotCloned] private readonly List<UiSlider> sliders = new();
    /// <summary>
    /// Runs parallel to clicks: entry i is the button that slot i's handler was last attached to,
    /// which lets Click detach it when another panel's button takes the slot.
    /// </summary>
    [NotCloned] private ServiceButton?[] clickOwners = [];
    [NotCloned] private Action[] clicks = [];
    /// <summary>
    /// The setter of the list built last. Slot handlers read it at the moment of the click, so one
    /// set of handlers serves every list.
    /// </summary>
    [NotCloned] private Action<int>? clickDelegate;
    [NotCloned] private Routine? scrolling;

    /// <summary>The upgrade list the entry panel shows, rebuilt after an apply; none when it shows none.</summary>
    [NotCloned] public Action? shownUpgrade;

    [NotCloned] private Action<Color>? colorHandler;
    [NotCloned] private Action<float>? frontHandler;
    [NotCloned] private Action<float>? rearHandler;
    [NotCloned] private Action<string>? numberHandler;
    [NotCloned] private UiTextField? numberField;

    /// <summary>
    /// Current holds the previewed values and Saved the applied ones; both are null without a car.
    /// </summary>
    private TuningState? Current => Car?.CurrentState;
    private TuningState? Saved => Car?.SavedState;

    /// <summary>
    /// Fills the open panel's option buttons from one list: icon, badges, lock cover and list colour
    /// (previewed red, saved green), and a click that previews the option. Buttons beyond the list hide.
    /// </summary>
    public void CreateBaseConfigs<T>(List<T> configs, Action<int> click, int selectedIndex, int currentIndex, bool lockNextWhileUnlockPrev, int defaultIndex) where T : BaseConfig
    {
        var panel = mainController?.activeCategory?.ui;
        var car = Car;
        if (panel == null || car == null) return;
        buttons.Clear();
        panel.SceneObject.GetAllBelow(buttons, includeInactive: true);
        clickDelegate = click;
        // The arrays only grow, and resizing keeps the handlers already made for the lower slots.
        if (clicks.Length < buttons.Count)
        {
            Array.Resize(ref clicks, buttons.Count);
            Array.Resize(ref clickOwners, buttons.Count);
        }

        var scroll = panel.SceneObject.GetBelow<UiScrollView>(includeInactive: true);
        // Only upgrade lists scroll, and only while the previewed level is the saved one, so
        // previewing another level does not move the list under the player. Level 2 of 5 scrolls
        // to 2 / 5 = 0.4. The cast keeps this from being an integer division, which would give 0.
        if (lockNextWhileUnlockPrev && scroll != null && configs.Count > 0 && selectedIndex == currentIndex) ScrollTo(scroll, selectedIndex / (float)configs.Count);

        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (i >= configs.Count)
            {
                b.SceneObject.SetLive(false);
                continue;
            }
            var o = configs[i];
            b.SceneObject.SetLive(true);
            // Written on the option before its lock is tested, so the test meets this list's
            // default. A defaultIndex of -1 matches no option.
            o.IsDefaultConfig = i == defaultIndex;
            var a = car.IsConfigUnlocked(o);
            var secondary = o.SecondaryUnlocked;
            // The first option has no predecessor and counts as reachable.
            var previous = i == 0 || car.IsConfigUnlocked(configs[i - 1]);
            // Levels open in order: with levels 0 and 1 unlocked, level 2 is uncovered because 1
            // is owned, while level 3 is covered because 2 is not. A closed secondary lock covers
            // an option in either kind of list.
            b.locked?.SetVisible((lockNextWhileUnlockPrev && !previous) || !secondary);
            if (b.lockedText != null) b.lockedText.Text = "";
            if (b.button != null) b.button.Interactable = secondary && (!lockNextWhileUnlockPrev || previous);
            // Price and video badges need the option to be still locked and its secondary lock
            // open, so a covered option does not advertise a way to get it.
            b.money.SetVisible(!a && o.primaryLock == LockType.MONEY && secondary);
            b.ad.SetVisible(!a && o.primaryLock == LockType.AD && secondary);
            b.free.SetVisible((a && secondary) || o.primaryLock == LockType.NONE);
            if (b.image != null)
            {
                b.image.Sprite = o.icon;
                b.image.Color = o.iconColor;
            }
            if (b.money.text != null) b.money.text.Text = o.price.ToString(CultureInfo.InvariantCulture);
            if (b.caption != null) b.caption.Text = lockNextWhileUnlockPrev ? LevelCaption(i) : "";
            // The previewed colour is tested first, so when the previewed and saved options are
            // the same button it gets the preview colour.
            var colour = i == selectedIndex ? currentButttonColor : i == currentIndex ? selectedButtonColor : defaultButtonColor;
            if (b.frame != null) b.frame.Color = colour;
            else if (b.button?.TintTarget is UiImage tint) tint.Color = colour;
            Click(b, i);
        }
    }

    /// <summary>The name of an upgrade level on its button: level 0 is the car as it left the factory.</summary>
    public static string LevelCaption(int level) => level == 0
        ? TextLocalization.Localize("workshop_stock")
        : string.Format(CultureInfo.CurrentCulture, TextLocalization.Localize("workshop_level"), level);

    // One handler per button slot, made once: a rebuild only points the slot at the list's setter.
    private void Click(ServiceButton b, int i)
    {
        if (b.button == null) return;
        if (clickOwners[i] != b)
        {
            // The old button may belong to another panel. Left attached, its click would run the
            // present list's setter with its own index.
            if (clickOwners[i]?.button is { } old && clicks[i] != null) old.onClick.Unsubscribe(clicks[i]);
            var index = i;
            // The handler holds only the slot index and finds the setter through clickDelegate, so
            // it stays valid when the slot moves to another button or list.
            clicks[i] ??= () =>
            {
                clickDelegate?.Invoke(index);
                // Runs after the setter, so the service button is updated from the new choice.
                UpdateServiceButton();
            };
            clickOwners[i] = b;
        }
        // Replaces whatever the button did before with the one handler.
        b.button.onClick.UnsubscribeAll();
        b.button.onClick.Subscribe(clicks[i]);
    }

    private void ScrollTo(UiScrollView scroll, float target)
    {
        // A scroll still under way is stopped first; two running together would pull the view
        // towards different targets.
        if (scrolling is { IsRunning: true }) StopRoutine(scrolling);
        var t = 0f;
        var interval = Engine.Time.Delta;
        scrolling = CoroutineUtility.DoRepeating(this, interval, () => t <= SLIDER_MOVE_TIME, () =>
        {
            // Each step starts from the present position, not from where the scroll began: halfway
            // through SLIDER_MOVE_TIME a step covers half the distance still left. At t = 0
            // nothing moves.
            scroll.ScrollX = MathUtil.LerpUnbounded(scroll.ScrollX, target, MathUtil.Saturate(t / SLIDER_MOVE_TIME));
            t += Engine.Time.Delta;
        });
    }

    // ---- the list builders ------------------------------------------------------------------------

    public void ShowChasisMaterials()
    {
        // Without a car or its config the list is left as it is. Current and Saved are then read
        // without a null test, so a car with a config must also have both records.
        if (Car?.config is not { } c) return;
        CreateBaseConfigs(c.chasisMaterialConfigs, i => { SetChasisMaterial(i); }, Current!.chasisMaterial, Saved!.chasisMaterial, false, c.defaultChasisMaterial);
    }

    public void ShowWheels()
    {
        if (Car?.config is not { } c) return;
        CreateBaseConfigs(c.wheelConfigs, SetWheel, Current!.wheel, Saved!.wheel, false, c.defaultWheel);
    }

    public void ShowDoors()
    {
        if (Car?.config is not { } c) return;
        CreateBaseConfigs(c.doorConfigs, SetDoors, Current!.door, Saved!.door, false, c.defaultDoor);
    }

    public void ShowImprovements()
    {
        if (Car?.config is not { } c) return;
        // Improvements name no default option, hence -1.
        CreateBaseConfigs(c.improvementConfigs, SetImprovements, Current!.improvement, Saved!.improvement, false, -1);
    }

    // Each selector reopens the entry panel first (previews of another list are dropped), so one apply
    // pays for one upgrade list.
    public void ShowPistons() => ShowUpgrade(BuildPistons);
    public void ShowCylinders() => ShowUpgrade(BuildCylinders);
    public void ShowClutch() => ShowUpgrade(BuildClutch);
    public void ShowGearBox() => ShowUpgrade(BuildGearBox);
    public void ShowExhaust() => ShowUpgrade(BuildExhaust);
    public void ShowFuelSystem() => ShowUpgrade(BuildFuelSystem);
    public void ShowAirSystem() => ShowUpgrade(BuildAirSystem);
    public void ShowTurbo() => ShowUpgrade(BuildTurbo);
    public void ShowBrakes() => ShowUpgrade(BuildBrakes);
    public void ShowWeightReduction() => ShowUpgrade(BuildWeightReduction);

    private void ShowUpgrade(Action build)
    {
        // Must come before the build: it reverts the car's previews, clears the marked option and
        // makes the default category active, whose panel CreateBaseConfigs then fills.
        mainController?.OnCategoryChanged(defaultCategory);
        shownUpgrade = build;
        build();
        // Raised last, when the buttons are already filled and shownUpgrade is set.
        onUpgradeShown?.Invoke();
    }

    /// <summary>Raised when a selector opened an upgrade list (the entry panel's content shows it).</summary>
    public event Action? onUpgradeShown;

    /// <summary>
    /// Passing true makes the levels open in order, adds level captions and allows scrolling; -1
    /// means no level is marked as the default.
    /// </summary>
    private void Upgrade<T>(List<T> options, Action<int> click, int current, int saved) where T : BaseConfig =>
        CreateBaseConfigs(options, click, current, saved, true, -1);

    /// <summary>
    /// Builders read the records when they run, not when they are chosen, so calling the remembered
    /// one after an apply picks up the new levels.
    /// </summary>
    private void BuildPistons() { if (Car?.config is { } c) Upgrade(c.pistonConfigs, SetPistonsTear, Current!.pistonsTear, Saved!.pistonsTear); }
    private void BuildCylinders() { if (Car?.config is { } c) Upgrade(c.cylinderConfigs, SetCylindersTear, Current!.cylindersTear, Saved!.cylindersTear); }
    private void BuildClutch() { if (Car?.config is { } c) Upgrade(c.clutchConfigs, SetClutchTear, Current!.clutchTear, Saved!.clutchTear); }
    private void BuildGearBox() { if (Car?.config is { } c) Upgrade(c.gearBoxConfigs, SetGearBoxTear, Current!.gearBoxTear, Saved!.gearBoxTear); }
    private void BuildExhaust() { if (Car?.config is { } c) Upgrade(c.exhaustConfigs, SetExhaustTear, Current!.exhaustTear, Saved!.exhaustTear); }
    private void BuildFuelSystem() { if (Car?.config is { } c) Upgrade(c.fuelSystemConfigs, SetFuelSystemTear, Current!.fuelSystemTear, Saved!.fuelSystemTear); }
    private void BuildAirSystem() { if (Car?.config is { } c) Upgrade(c.airSystemConfigs, SetAirSystemTear, Current!.airSystemTear, Saved!.airSystemTear); }
    private void BuildTurbo() { if (Car?.config is { } c) Upgrade(c.turboConfigs, SetTurboTear, Current!.turboTear, Saved!.turboTear); }
    private void BuildBrakes() { if (Car?.config is { } c) Upgrade(c.brakeConfigs, SetBrakesTear, Current!.brakesTear, Saved!.brakesTear); }
    private void BuildWeightReduction() { if (Car?.config is { } c) Upgrade(c.weightReductionConfigs, SetWeightReduction, Current!.weightReduction, Saved!.weightReduction); }

    // ---- colours, sliders and the plate ------------------------------------------------------------

    public void ShowChasisColor() => ShowColor(Current?.chasisColor, SetChasisColor);

    public void ShowWheelsColor() => ShowColor(Current?.wheelColor, SetWheelColor);

    public void ShowGlassColor() => ShowColor(Current?.glassColor, SetGlassColor);

    private void ShowColor(Color? current, Action<Color> set)
    {
        var panel = mainController?.activeCategory?.ui;
        // The colour is null when there is no car, and the picker then keeps its old value and
        // handlers.
        if (panel == null || current == null) return;
        colorPicker = panel.SceneObject.GetBelow<UiColorPicker>(includeInactive: true);
        if (colorPicker == null) return;
        // Handlers are dropped before the value is set; otherwise showing the current colour could
        // call the previous setter and mark an option nobody chose.
        colorPicker.onValueChanged.UnsubscribeAll();
        colorPicker.Value = current.Value;
        colorHandler = set;
        colorPicker.onValueChanged.Subscribe(colorHandler);
    }

    public void ShowClirrens() => ShowSliders(Current?.frontClirrens, Current?.rearClirrens, SetFrontClirrens, SetRearClirrens);

    public void ShowCamber() => ShowSliders(Current?.frontCamber, Current?.rearCamber, SetFrontCamber, SetRearCamber);

    private void ShowSliders(float? front, float? rear, Action<float> setFront, Action<float> setRear)
    {
        var panel = mainController?.activeCategory?.ui;
        if (panel == null || front == null || rear == null) return;
        sliders.Clear();
        panel.SceneObject.GetAllBelow(sliders);
        // Sliders are told apart only by the order in which they are found: the first is the front
        // axle, the second the rear. A panel with one slider sets the front alone.
        frontSlider = sliders.Count > 0 ? sliders[0] : null;
        rearSlider = sliders.Count > 1 ? sliders[1] : null;
        if (frontSlider != null)
        {
            // As with the picker, the old handler goes before the value is set, so opening the
            // panel does not count as a change.
            frontSlider.onValueChanged.UnsubscribeAll();
            frontSlider.NormalizedValue = front.Value;
            // The event's own value is ignored and NormalizedValue is read back, so the setter
            // gets the same scale on which the stored value was shown.
            frontHandler = v => setFront(frontSlider!.NormalizedValue);
            frontSlider.onValueChanged.Subscribe(frontHandler);
        }
        if (rearSlider != null)
        {
            rearSlider.onValueChanged.UnsubscribeAll();
            rearSlider.NormalizedValue = rear.Value;
            rearHandler = v => setRear(rearSlider!.NormalizedValue);
            rearSlider.onValueChanged.Subscribe(rearHandler);
        }
    }

    /// <summary>The plate field shows the current plate; its old handlers go first, so showing it marks nothing.</summary>
    public void ShowCarNumber()
    {
        var panel = mainController?.activeCategory?.ui;
        if (panel == null || Current == null) return;
        numberField = panel.SceneObject.GetBelow<UiTextField>(includeInactive: true);
        if (numberField == null) return;
        numberField.onValueChanged.UnsubscribeAll();
        numberField.MaxLength = TuningState.MaxPlateLength;
        numberField.Text = Current.carNumber ?? "";
        // Made once and reused, since it always passes the text to the same setter; the colour and
        // slider handlers are remade because their setters differ by panel.
        numberHandler ??= text => SetCarNumber(text);
        numberField.onValueChanged.Subscribe(numberHandler);
    }

    // The upgrade list on show, rebuilt from the saved record and unlocks after an apply: the level just
    // bought loses its price badge and the next loses its cover.
    private void RebuildShownUpgrade()
    {
        // CreateBaseConfigs fills whichever panel is open, so without the category test an apply
        // in another category would put upgrade levels on that panel's buttons.
        if (shownUpgrade != null && mainController?.activeCategory == defaultCategory) shownUpgrade();
    }
}
