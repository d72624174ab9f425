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
        var errors = Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    [Fact]
    public void While_the_launch_waits_the_loading_scene_and_the_menu_are_built_and_the_loads_only_wake_them()
    {
        CarTemplates.ForgetForTests();
        SceneCatalog.Register(Engine.Scenes, templatesOnWorker: true);
        Engine.Scenes.Load(SceneCatalog.LaunchIndex);
        var ahead = SceneObject.FindFirst<LaunchBuildAhead>()!;
        // Frames without game time: the launch's wait stands still while the workers make the templates.
        for (var i = 0; i < 6000 && ahead.Menu?.IsBuilt != true; i++)
        {
            Engine.Loop.RunFrame(0);
            Thread.Sleep(1);
        }
        Assert.True(ahead.Menu?.IsBuilt);
        // Built, asleep, out of sight: the launch scene is still the one running.
        Assert.Equal(SceneCatalog.LaunchIndex, Engine.Scenes.ActiveScene.ListIndex);
        Assert.Null(SceneObject.FindByName(MainMenuScene.ControllerName));
        Assert.False(Engine.Scenes.IsLoading);

        var init = SceneObject.FindFirst<InitController>()!;
        var shown = new List<string>();
        var finishedAt = -1;
        for (var frame = 0; frame < 6 * 60 && Engine.Scenes.ActiveScene.ListIndex != SceneCatalog.MainMenuIndex; frame++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            if (finishedAt < 0 && (init.IsDestroyed || init.Finished)) finishedAt = frame;
            if (finishedAt >= 0) shown.Add(Engine.Scenes.ActiveScene.Name);
        }
        // The loading scene shows for a frame, then the menu made ahead is the one that runs.
        Assert.Equal(new[] { LoadingScene.SceneName, MainMenuScene.SceneName }, shown);
        Assert.Same(ahead.Menu!.Scene, Engine.Scenes.ActiveScene);
        Assert.All(CarSettings.Instance.cars, c => Assert.NotNull(c.garageModel));
        var errors = Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
