/*
 * Carries the workshop's choices, presses and drags to the workshop controller and refreshes the
 * open panel from what the controller then holds. OnWake must come first: it ties the category
 * update events to their Show methods and finds the controller. OnStartTuning and OnExitTuning
 * bracket a visit, swapping the surrounding panels and deciding which tabs the car gets. In
 * between, UpdateCategory picks the open panel's apply button, and each setter passes its choice
 * on before that button is refreshed. The car, the active category and the selected option belong
 * to the controller and are read from it afresh.
 */
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// The workshop's screen: the category tabs and panels, the apply button of the open panel and the
/// panels it hides and shows around itself. The first link of the tuning chain: every choice passes to
/// the workshop controller, then the apply button is refreshed.
/// </summary>
public partial class MainMenuTuningUI : TuningBehaviour
{
    public const float SLIDER_MOVE_TIME = 0.2f;

    public Category defaultCategory = new();
    public Category chasisMaterial = new() { type = CategoryType.Chasis };
    public Category chasisColor = new() { type = CategoryType.ChasisColor };
    public Category wheels = new() { type = CategoryType.Wheels };
    public Category wheelsColor = new() { type = CategoryType.WheelsColor };
    public Category clirrens = new() { type = CategoryType.Clirrens };
    public Category camber = new() { type = CategoryType.Camber };
    public Category glassColor = new() { type = CategoryType.ClassColor };
    public Category doors = new() { type = CategoryType.Doors };
    public Category number = new() { type = CategoryType.Number };
    public Category improvements = new() { type = CategoryType.Improvments };
    public GUIGroup? preloader;
    public Color selectedButtonColor = Color.Green;
    public Color currentButttonColor = Color.Red;
    public Color defaultButtonColor = Color.White;
    public List<GUIGroup> hideUI = new();
    public List<GUIGroup> showUI = new();
    public GUIGroup? noVideo;
    /// <summary>
    /// Looked up again by UpdateCategory from the open category's panel; null while no panel is
    /// open or the panel has no such button, and UpdateServiceButton then does nothing.
    /// </summary>
    [NotCloned] public ServiceApplyButton? applyButton;
    [NotCloned] public MainMenuTuningController? mainController;

    /// <summary>
    /// OnWake and CategoryOf both walk this list, so a category left out of it is neither
    /// initialized nor found by its type. The array is built anew on each access and follows later
    /// changes to the fields.
    /// </summary>
    private Category[] Categories => [defaultCategory, chasisMaterial, chasisColor, wheels, wheelsColor, clirrens, camber, glassColor, doors, number, improvements];

    /// <summary>
    /// Null without a controller or without a car in it, so callers check it before use.
    /// </summary>
    private TuningController? Car => mainController?.car;

    /// <summary>The screen's category of a type (the entry category for Default).</summary>
    public Category CategoryOf(CategoryType type)
    {
        foreach (var c in Categories)
            if (c.type == type) return c;
        // A type that no listed category carries also lands here, so callers never get null for an
        // unknown type.
        return defaultCategory;
    }

    protected override void OnWake()
    {
        // The entry category is initialized with the others but gets no Show method below.
        foreach (var c in Categories) c.Initialize();
        chasisMaterial.onCategoryUpdated.Subscribe(ShowChasisMaterials);
        chasisColor.onCategoryUpdated.Subscribe(ShowChasisColor);
        wheels.onCategoryUpdated.Subscribe(ShowWheels);
        wheelsColor.onCategoryUpdated.Subscribe(ShowWheelsColor);
        clirrens.onCategoryUpdated.Subscribe(ShowClirrens);
        camber.onCategoryUpdated.Subscribe(ShowCamber);
        number.onCategoryUpdated.Subscribe(ShowCarNumber);
        glassColor.onCategoryUpdated.Subscribe(ShowGlassColor);
        doors.onCategoryUpdated.Subscribe(ShowDoors);
        improvements.onCategoryUpdated.Subscribe(ShowImprovements);
        // Inactive objects are searched too, so the controller is found even if its object is
        // switched off when this screen wakes.
        mainController = SceneObject.FindFirst<MainMenuTuningController>(includeInactive: true);
        // The base setters pass each choice on through this link; without it a choice would not
        // reach the controller.
        PassBehaviour = mainController;
    }

    public void OnStartTuning()
    {
        mainController?.OnCategoryChanged(defaultCategory);
        foreach (var g in showUI) g?.Show();
        foreach (var g in hideUI) g?.Hide();
        // Without a car or its config c is null, every test below is false and all the tabs are
        // hidden.
        var c = Car?.config;
        // Features picked from a list need both the flag and at least one entry: the flag set with
        // 0 materials still gives no tab. Paint, height, camber and number have no list here, so
        // their flag alone decides.
        Tab(chasisMaterial, c != null && c.chasisMaterial && c.chasisMaterialConfigs.Count > 0);
        Tab(chasisColor, c is { chasisColor: true });
        Tab(wheels, c != null && c.wheels && c.wheelConfigs.Count > 0);
        Tab(wheelsColor, c is { wheelColor: true });
        Tab(clirrens, c is { clirrens: true });
        Tab(camber, c is { wheelCamber: true });
        Tab(glassColor, c is { glassColor: true });
        Tab(number, c is { carNumber: true });
        Tab(doors, c != null && c.doors && c.doorConfigs.Count > 0);
        Tab(improvements, c != null && c.improvements && c.improvementConfigs.Count > 0);
    }

    // A feature the car lacks, or offers without options, has no tab.
    private static void Tab(Category category, bool offered) => category.button?.SceneObject.SetLive(offered);

    public void OnExitTuning()
    {
        // Null, unlike the entry category passed by OnExitCategoryPressed, leaves no category
        // active once the workshop closes.
        mainController?.OnCategoryChanged(null);
        foreach (var g in showUI) g?.Hide();
        foreach (var g in hideUI) g?.Show();
    }

    /// <summary>Back to the entry category, dropping the open category's previews.</summary>
    public void OnExitCategoryPressed() => mainController?.OnCategoryChanged(defaultCategory);

    public void OnDrag(PointerData data)
    {
        // Without a car a drag is ignored, so the camera is not turned around an empty workshop.
        if (mainController != null && Car != null) mainController.OnRotateCamera(data);
    }

    public void ShowPreloader() => preloader?.Show();

    public void ShowNoVideoDialog() => noVideo?.Show();

    public void OnApplyPressed() => mainController?.ApplyChanges();

    /// <summary>After an apply: the apply button, and the upgrade list on show rebuilt with what was bought.</summary>
    public void OnChangedApplied()
    {
        UpdateServiceButton();
        RebuildShownUpgrade();
    }

    public void UpdateCategory()
    {
        // Another category drops the entry panel's upgrade list; a selector shows it again.
        if (mainController?.activeCategory != defaultCategory) shownUpgrade = null;
        // Null when there is no controller, no active category or no panel on it; the apply button
        // is then cleared too, so the button of the previous panel is not refreshed by mistake.
        var open = mainController?.activeCategory?.ui;
        // The search includes inactive objects, so the button is found even while its panel is
        // hidden. It must be set before UpdateServiceButton runs below, which works on this field.
        applyButton = open != null ? open.SceneObject.GetBelow<ServiceApplyButton>(includeInactive: true) : null;
        UpdateCategories();
        UpdateServiceButton();
    }

    /// <summary>The paint tabs work only while the fitted material or rim takes paint.</summary>
    public void UpdateCategories()
    {
        var car = Car;
        var c = car?.config;
        // With no car or config the paint tabs keep the state they had.
        if (car == null || c == null) return;
        var s = car.CurrentState;
        // A car without a choice of materials always takes body paint. Otherwise the fitted index
        // is clamped into the list before its colorable flag is read: index 7 with 3 materials
        // reads entry 2, and -1 reads entry 0. HasMaterials must imply a non-empty list, because
        // Math.Clamp throws when the upper bound is -1.
        if (chasisColor.button != null)
            chasisColor.button.Interactable = !car.HasMaterials || c.chasisMaterialConfigs[Math.Clamp(s.chasisMaterial, 0, c.chasisMaterialConfigs.Count - 1)].colorable;
        // The same rule for rims: no choice of wheels means rim paint stays available, and
        // HasWheels must imply at least one wheel config.
        if (wheelsColor.button != null)
            wheelsColor.button.Interactable = !car.HasWheels || c.wheelConfigs[Math.Clamp(s.wheel, 0, c.wheelConfigs.Count - 1)].colorable;
    }

    public void UpdateServiceButton()
    {
        var apply = applyButton;
        if (apply == null) return;
        // With nothing selected the button is disabled, both lock marks are hidden and the price
        // text keeps its last value.
        var option = mainController?.selectedConfig;
        if (apply.Button != null) apply.Button.Interactable = option != null;
        // Only a selected option that the car has not unlocked counts as locked, which is also why
        // option cannot be null where locked is true below.
        var locked = option != null && Car != null && !Car.IsConfigUnlocked(option);
        // At most one of the two marks shows, by the option's primary lock; a lock of any other
        // type shows neither.
        apply.ad?.SetVisible(locked && option!.primaryLock == LockType.AD);
        apply.price?.SetVisible(locked && option!.primaryLock == LockType.MONEY);
        // The price is written even while its mark is hidden. Format turns 12500 into 12.500 and a
        // price of 0 into an empty text.
        if (option != null && apply.text != null) apply.text.Text = PlayerMoney.Format(option.price);
    }

    /// <summary>
    /// The order matters in all these setters: the base call hands the choice to the controller
    /// first, so the button refresh sees the new selection. Choices picked from a list then rebuild
    /// that list as well.
    /// </summary>
    public override void SetChasisMaterial(int material) { base.SetChasisMaterial(material); UpdateServiceButton(); ShowChasisMaterials(); }
    /// <summary>
    /// Colors, heights, cambers and the number refresh only the button; their panels are not
    /// rebuilt on each change.
    /// </summary>
    public override void SetChasisColor(Color color) { base.SetChasisColor(color); UpdateServiceButton(); }
    public override void SetWheel(int wheel) { base.SetWheel(wheel); UpdateServiceButton(); ShowWheels(); }
    public override void SetWheelColor(Color wheelColor) { base.SetWheelColor(wheelColor); UpdateServiceButton(); }
    public override void SetGlassColor(Color color) { base.SetGlassColor(color); UpdateServiceButton(); }
    public override void SetFrontClirrens(float clirrens) { base.SetFrontClirrens(clirrens); UpdateServiceButton(); }
    public override void SetRearClirrens(float clirrens) { base.SetRearClirrens(clirrens); UpdateServiceButton(); }
    public override void SetFrontCamber(float camber) { base.SetFrontCamber(camber); UpdateServiceButton(); }
    public override void SetRearCamber(float camber) { base.SetRearCamber(camber); UpdateServiceButton(); }
    public override void SetCarNumber(string? number) { base.SetCarNumber(number); UpdateServiceButton(); }
    public override void SetDoors(int doors) { base.SetDoors(doors); UpdateServiceButton(); ShowDoors(); }
    /// <summary>
    /// Each upgrade setter rebuilds just its own list.
    /// </summary>
    public override void SetPistonsTear(int pistons) { base.SetPistonsTear(pistons); UpdateServiceButton(); BuildPistons(); }
    public override void SetCylindersTear(int cylineders) { base.SetCylindersTear(cylineders); UpdateServiceButton(); BuildCylinders(); }
    public override void SetClutchTear(int clutch) { base.SetClutchTear(clutch); UpdateServiceButton(); BuildClutch(); }
    public override void SetGearBoxTear(int gearBox) { base.SetGearBoxTear(gearBox); UpdateServiceButton(); BuildGearBox(); }
    public override void SetExhaustTear(int exhaust) { base.SetExhaustTear(exhaust); UpdateServiceButton(); BuildExhaust(); }
    public override void SetFuelSystemTear(int fuelSystem) { base.SetFuelSystemTear(fuelSystem); UpdateServiceButton(); BuildFuelSystem(); }
    public override void SetAirSystemTear(int airSystem) { base.SetAirSystemTear(airSystem); UpdateServiceButton(); BuildAirSystem(); }
    public override void SetTurboTear(int turbo) { base.SetTurboTear(turbo); UpdateServiceButton(); BuildTurbo(); }
    public override void SetBrakesTear(int brakes) { base.SetBrakesTear(brakes); UpdateServiceButton(); BuildBrakes(); }
    public override void SetWeightReduction(int weightReduction) { base.SetWeightReduction(weightReduction); UpdateServiceButton(); BuildWeightReduction(); }
}
