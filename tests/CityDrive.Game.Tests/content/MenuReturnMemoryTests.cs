using System.Runtime.CompilerServices;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Game.content.scenes;

namespace CityDrive.Game.Tests.content;

/// <summary>
/// Going from the game back to the menu lets the whole old city go: its scene, every root object and the
/// game controller are collected, so the heap does not grow with each game and menu round.
/// </summary>
public sealed class MenuReturnMemoryTests : ServicesTest
{
    public MenuReturnMemoryTests()
    {
        Odometer.ResetForTests();
        // A pool object kept from an earlier test's engine would stand in for this engine's and never
        // hear its scene loads, so the entries that died with the game would wait for a clean-up.
        CityDrive.Game.world.PrefabPool.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        CarSettings.SetInstanceForTests(null);
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        GlobalEvents.RemoveAllHandlers();
        GameController.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void The_old_city_is_collected_once_the_menu_is_back()
    {
        Engine.Scenes.Load(SceneCatalog.MainMenuIndex);
        Frames(5);
        var old = PlayThenLeave();
        FrameRunner.RunUntil(() => Engine.Scenes.ActiveScene.ListIndex == SceneCatalog.MainMenuIndex, 600);
        Assert.Equal(SceneCatalog.MainMenuIndex, Engine.Scenes.ActiveScene.ListIndex);
        Frames(10);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var held = old.Where(w => w.Reference.IsAlive).Select(w => w.Name).ToList();
        Assert.True(held.Count == 0, "still held after the menu loaded: " + string.Join(", ", held));
    }

    // The game is played and left in a method of its own, so no local of the test keeps any of it.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<(string Name, WeakReference Reference)> PlayThenLeave()
    {
        // Seated in the first car, so the car rests on the road, the walker sits in its zones and the
        // living city walks and drives around it.
        GameState.CurrentCar = CarSettings.Instance.cars[0].id;
        GameController.PlayerInCarSaved = true;
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(120);
        var scene = Engine.Scenes.ActiveScene;
        Assert.Equal(SceneCatalog.GameIndex, scene.ListIndex);
        var held = new List<(string, WeakReference)> { ("the scene", new WeakReference(scene)) };
        held.Add(("the game controller", new WeakReference(GameController.Instance ?? throw new InvalidOperationException("no game controller"))));
        foreach (var root in scene.Roots) held.Add((root.SceneObject.Name, new WeakReference(root.SceneObject)));
        GlobalEvents.OnIntentToSwitchScene(SceneCatalog.MainMenuIndex);
        return held;
    }
}
