/*
 * Finds the workshop's controller and screen on the first frame, tops up the money and starts
 * tuning, then turns key presses into previews. A preview key opens its category through Open and
 * then sets the option after the car's current one, so repeated presses walk through the choices.
 * Enter passes the result to ApplyChanges.
 */
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.testscenes;

/// <summary>The workshop test: opens the workshop with money to spend, and keys that preview one kind of option each.</summary>
public sealed class WorkshopTestDriver : Behaviour
{
    [NotCloned] public MainMenuTuningController? workshop;
    [NotCloned] public MainMenuTuningUI? screen;

    private static readonly Color[] Paints = [new(0.1f, 0.35f, 0.8f), new(0.9f, 0.75f, 0.1f), new(0.08f, 0.6f, 0.3f), new(0.85f, 0.1f, 0.1f)];
    private readonly MainMenuTuningUI.Category open = new() { type = CategoryType.Wheels };
    private int paint;
    private bool low;

    protected override void OnFirstFrame()
    {
        workshop = SceneObject.FindFirst<MainMenuTuningController>();
        screen = SceneObject.FindFirst<MainMenuTuningUI>();
        // Adds just the shortfall, so a player who already has the budget or more keeps the same
        // sum.
        if (PlayerMoney.Money < WorkshopTestScene.Budget) PlayerMoney.AddMoney(WorkshopTestScene.Budget - PlayerMoney.Money);
        screen?.OnStartTuning();
    }

    protected override void OnFrame()
    {
        // Until a car is shown the keys do nothing. The previews rely on this check when they use
        // workshop and its car without testing for null.
        if (workshop?.car == null) return;
        var keys = Engine.Keyboard;
        if (keys.WentDown(Key.R)) Open(CategoryType.Wheels, NextRim);
        if (keys.WentDown(Key.H)) Open(CategoryType.Clirrens, LowerAndLean);
        if (keys.WentDown(Key.D)) Open(CategoryType.Doors, NextDoors);
        if (keys.WentDown(Key.O)) OpenDoors(workshop.car);
        if (keys.WentDown(Key.K)) Open(CategoryType.Improvments, NextKit);
        if (keys.WentDown(Key.P)) Open(CategoryType.Chasis, Repaint);
        if (keys.WentDown(Key.U)) Open(CategoryType.Default, NextUpgrade);
        if (keys.WentDown(Key.Enter)) workshop.ApplyChanges();
    }

    // Each preview reads the shown car when its key is pressed; nothing is made on the frames between.
    private TuningController Car => workshop!.car!;

    /// <summary>
    /// The remainder wraps the index: with 4 wheels, 3 is followed by 0. The list must not be
    /// empty, since a remainder by zero throws.
    /// </summary>
    private void NextRim() => workshop!.SetWheel((Car.CurrentState.wheel + 1) % Car.config!.wheelConfigs.Count);

    private void NextDoors() => workshop!.SetDoors((Car.CurrentState.door + 1) % Car.config!.doorConfigs.Count);

    private void NextKit() => workshop!.SetImprovements((Car.CurrentState.improvement + 1) % Car.config!.improvementConfigs.Count);

    private void NextUpgrade()
    {
        workshop!.SetPistonsTear(Car.CurrentState.pistonsTear + 1);
        workshop.SetTurboTear(Car.CurrentState.turboTear + 1);
    }

    // The screen's own category when there is one, so its panel opens as a tab would open it.
    private void Open(CategoryType type, Action preview)
    {
        var category = screen?.CategoryOf(type) ?? open;
        if (category == open) open.type = type;
        // The category is opened before the preview runs, and it is not opened again while it is
        // already the active one.
        if (workshop!.activeCategory != category) workshop.OnCategoryChanged(category);
        preview();
    }

    private void LowerAndLean()
    {
        low = !low;
        workshop!.SetFrontClirrens(low ? 0.05f : 0.6f);
        workshop.SetRearClirrens(low ? 0.1f : 0.6f);
        workshop.SetFrontCamber(low ? 0f : 0.71428573f);
        workshop.SetRearCamber(low ? 0.15f : 0.71428573f);
    }

    private void Repaint()
    {
        var car = workshop!.car!;
        // Stepped before use, so the first press takes Paints[1] and Paints[0] comes fourth.
        // Colour and material advance together but wrap at their own lengths.
        paint = (paint + 1) % Paints.Length;
        workshop.SetChasisMaterial((car.CurrentState.chasisMaterial + 1) % car.config!.chasisMaterialConfigs.Count);
        workshop.SetChasisColor(Paints[paint]);
    }

    private static void OpenDoors(TuningController car)
    {
        // Front doors alone are operated, and those without an InteractiveCarPart are passed over.
        foreach (var part in car.carParts)
            if (part.type is CarPartType.DOOR_FL or CarPartType.DOOR_FR && part.Get<InteractiveCarPart>() is { } p) p.Interact();
    }
}
