using CityDrive.Game.content.cars;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.testscenes;

/// <summary>The workshop test's keys: each previews one kind of option on the shown car through the workshop.</summary>
public sealed class WorkshopTestDriver : Behaviour
{
    public MainMenuTuningController? workshop;
    public string? carId;
    public Transform? carPlace;

    private static readonly Color[] Paints = [new(0.1f, 0.35f, 0.8f), new(0.9f, 0.75f, 0.1f), new(0.08f, 0.6f, 0.3f), new(0.85f, 0.1f, 0.1f)];
    private readonly MainMenuTuningUI.Category open = new() { type = CategoryType.Wheels };
    private int paint;
    private bool low;

    // The car is made once the scene runs, as the menu makes its models, so its tuning finds its parts live.
    protected override void OnFirstFrame()
    {
        if (workshop == null || carId == null || carPlace == null) return;
        var car = SceneObject.Clone(CarTemplates.GarageModel(carId), carPlace.Position, carPlace.Rotation);
        var tuning = car.Get<TuningController>()!;
        tuning.Initialize();
        tuning.Load();
        workshop.SetCar(tuning);
        if (PlayerMoney.Money < WorkshopTestScene.Budget) PlayerMoney.AddMoney(WorkshopTestScene.Budget - PlayerMoney.Money);
    }

    protected override void OnFrame()
    {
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
        if (keys.WentDown(Key.Escape)) workshop.OnCategoryChanged(null);
    }

    // Each preview reads the shown car when its key is pressed; nothing is made on the frames between.
    private TuningController Car => workshop!.car!;

    private void NextRim() => workshop!.SetWheel((Car.CurrentState.wheel + 1) % Car.config!.wheelConfigs.Count);

    private void NextDoors() => workshop!.SetDoors((Car.CurrentState.door + 1) % Car.config!.doorConfigs.Count);

    private void NextKit() => workshop!.SetImprovements((Car.CurrentState.improvement + 1) % Car.config!.improvementConfigs.Count);

    private void NextUpgrade()
    {
        workshop!.SetPistonsTear(Car.CurrentState.pistonsTear + 1);
        workshop.SetTurboTear(Car.CurrentState.turboTear + 1);
    }

    private void Open(CategoryType type, Action preview)
    {
        if (workshop!.activeCategory?.type != type)
        {
            open.type = type;
            workshop.OnCategoryChanged(open);
        }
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
        paint = (paint + 1) % Paints.Length;
        workshop.SetChasisMaterial((car.CurrentState.chasisMaterial + 1) % car.config!.chasisMaterialConfigs.Count);
        workshop.SetChasisColor(Paints[paint]);
    }

    private static void OpenDoors(TuningController car)
    {
        foreach (var part in car.carParts)
            if (part.type is CarPartType.DOOR_FL or CarPartType.DOOR_FR && part.Get<InteractiveCarPart>() is { } p) p.Interact();
    }
}
