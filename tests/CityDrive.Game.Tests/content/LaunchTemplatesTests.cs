using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.people;
using CityDrive.Game.content.scenes;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.content;

/// <summary>The game's own start: templates made on workers while the launch scene runs, the menu built with them.</summary>
public sealed class LaunchTemplatesTests : ServicesTest
{
    public LaunchTemplatesTests()
    {
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
        Assets.ClearCache();
    }

    public override void Dispose()
    {
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
        Assets.ClearCache();
        base.Dispose();
    }

    [Fact]
    public void The_launch_scene_runs_without_the_templates_and_the_menu_finds_every_one()
    {
        CarTemplates.ForgetForTests();
        SceneCatalog.Register(Engine.Scenes, templatesOnWorker: true);
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        Frames(3);
        var launchRoots = Engine.Scenes.ActiveScene.RootCount;
        // Whatever the workers made so far is outside the live scene.
        Assert.DoesNotContain(Engine.Scenes.ActiveScene.Roots, r => r.SceneObject.Name.EndsWith("_garage", StringComparison.Ordinal));

        FrameRunner.RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 6 * 60);

        Assert.Equal(SceneCatalog.MainMenuIndex, Engine.Scenes.ActiveScene.ListIndex);
        Assert.True(launchRoots > 0);
        foreach (var d in CarDesigns.All)
        {
            Assert.NotNull(ContentRegistry.Get<SceneObject>(CarNames.GameModelPath(d.id)));
            Assert.NotNull(ContentRegistry.Get<SceneObject>(CarNames.GarageModelPath(d.id)));
        }
        for (var i = 0; i < PedestrianTemplates.All.Count; i++)
            Assert.Same(PedestrianTemplates.All[i], ContentRegistry.Get<SceneObject>(PedestrianTemplates.PathOf(i)));
        foreach (var look in TrafficCarTemplates.Looks)
            Assert.NotNull(ContentRegistry.Get<SceneObject>(TrafficCarTemplates.PathOf(look.Design)));
        // The menu read its catalogue with the models in it.
        Assert.All(CarSettings.Instance.cars, c => Assert.NotNull(c.garageModel));
        Assert.Empty(Lines(LogLevel.Error));
    }
}
