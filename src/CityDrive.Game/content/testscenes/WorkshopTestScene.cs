using CityDrive.Game.content.cars;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.sound;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The workshop on one car in the menu's showroom, with money to spend. Keys step through what the
/// workshop fits: R next rim, H ride height and camber, D next door style (O opens the front doors), K next
/// body kit, P next paint and material, U the next piston and turbo level, Enter applies, Escape reverts.
/// </summary>
public static class WorkshopTestScene
{
    public const string SceneName = "workshop-test";
    public const int Budget = 50000;

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static void Build(Scene scene)
    {
        _ = scene;
        SoundLibrary.Register();
        CarTemplates.Register();
        var camera = MainMenuShowroom.Build(out var carSpawn);
        var workshopObject = new SceneObject("Workshop");
        workshopObject.SetLive(false);
        var workshop = workshopObject.Attach<MainMenuTuningController>();
        MainMenuWorkshop.Wire(workshop, camera, carSpawn);
        var driver = workshopObject.Attach<WorkshopTestDriver>();
        workshopObject.SetLive(true);

        driver.workshop = workshop;
        driver.carId = CarDesigns.All[0].id;
        driver.carPlace = carSpawn;
    }
}
