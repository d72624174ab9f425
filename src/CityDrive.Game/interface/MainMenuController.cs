/*
 * Builds the garage models on waking and afterwards swaps which one is live. The cars array runs
 * parallel to the catalogue, so one index addresses a car's data, its model and its button in the
 * panel. OnWake ends by calling OnCarChanged for the stored car, and the panel's buttons call it
 * for later choices.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.foundation.VX;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The main menu's controller: one garage model per catalogue car on the showroom spot, the shown one
/// active and handed to the workshop, the choice stored as the current car.
/// </summary>
public class MainMenuController : Behaviour
{
    public Transform? carSpawn;
    public CarServiceCamera? camera;
    public GameSettings? settings;
    public MainMenuTuningController? tuningController;
    public MainMenuUI? ui;
    public int gameScene = 2;

    [NotCloned] public SceneObject?[] cars = [];

    public int CurrentCar { get; set; }

    protected override void OnWake()
    {
        // The pause may have left game time stopped on the way here.
        Engine.Time.Scale = 1f;
        var catalogue = CarSettings.Instance.cars;
        // Without a stored car the first catalogue entry becomes the choice, before the id is read
        // for the search below.
        if (string.IsNullOrEmpty(GameState.CurrentCar) && catalogue.Count > 0 && catalogue[0]?.id is { } firstId) GameState.CurrentCar = firstId;

        var stored = GameState.CurrentCar;
        var position = carSpawn?.Position ?? System.Numerics.Vector3.Zero;
        var rotation = carSpawn?.Rotation ?? System.Numerics.Quaternion.Identity;
        cars = new SceneObject?[catalogue.Count];
        // Stays 0 unless a built model carries the stored id: with cars a, b, c and c stored it
        // becomes 2, but remains 0 if c's model failed.
        var start = 0;
        for (var i = 0; i < catalogue.Count; i++)
        {
            var car = catalogue[i];
            if (car == null) continue;
            SceneObject model;
            try { model = car.InstantiateGarageModel(position, rotation, null); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Log.Error("No garage model for {0}: {1}", car, e.Message);
                // The slot stays null, so later cars keep their catalogue index.
                continue;
            }
            if (model.GetBelow<TuningController>(includeInactive: true) is { } tuning)
            {
                tuning.Initialize();
                tuning.Load();
            }
            model.SetLive(false);
            cars[i] = model;
            if (car.id == stored) start = i;
        }
        CurrentCar = start;
        // An empty catalogue shows no car and stores nothing.
        if (catalogue.Count > 0) OnCarChanged(start);
        settings?.Apply();
    }

    public void OnCarChanged(int car)
    {
        var catalogue = CarSettings.Instance.cars;
        if (car < 0 || car >= catalogue.Count) return;
        // The old model is switched off before CurrentCar moves, because CurrentCar is what finds
        // it.
        if (CurrentCar >= 0 && CurrentCar < cars.Length) cars[CurrentCar]?.SetLive(false);
        CurrentCar = car;
        var model = car < cars.Length ? cars[car] : null;
        model?.SetLive(true);
        tuningController?.SetCar(model?.GetBelow<TuningController>(includeInactive: true));
        if (catalogue[car]?.id is { } id) GameState.CurrentCar = id;
        // Comes last, as the panel reads both CurrentCar and the stored id.
        ui?.UpdateUI();
    }

    public void OnDrag(PointerData pointer) => camera?.OnDrag(pointer);

    public void OnPlayPressed() => SceneLoader.LoadScene(gameScene, true, true, SceneLoadMode.Single);
}
