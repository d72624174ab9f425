/*
 * Loads the full game scene and checks that pickups, crashable props, water and cameras were put
 * together as the game needs them. Objects are found by name or by component, so renaming a folder
 * or a site id in the builders breaks these lookups. A few frames run after loading, so the checks
 * see the scene after its components have started. Static game state is cleared in the
 * constructor, before the load reads it.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.content;

/// <summary>The game city's pickups, crashable props, water and scenery as the scene builds them.</summary>
public sealed class WorldHazardsSceneTests : ServicesTest
{
    public WorldHazardsSceneTests()
    {
        Odometer.ResetForTests();
        Gasoline.ResetForTests();
        GameController.ResetForTests();
        GlobalEvents.RemoveAllHandlers();
        VehicleSettings.Reload();
        CarSettings.SetInstanceForTests(null);
        // The catalog has to be registered before the test can load a scene by its index.
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        GameData.Load();
    }

    public override void Dispose()
    {
        // Iterates over a copy, as unloading changes the collection of loaded scenes.
        foreach (var scene in Engine.Scenes.LoadedScenes.ToArray()) Engine.Scenes.Unload(scene);
        GameController.ResetForTests();
        base.Dispose();
    }

    [Fact]
    public void the_city_has_its_pickups_range_crashable_props_drowning_water_and_cullable_cameras()
    {
        Engine.Scenes.Load(SceneCatalog.GameIndex);
        Frames(3);
        var sites = SceneObject.FindByName("Sites")!.Transform;

        // Sites 1-8 carry the world pickups, 9-12 are left for the hand weapons.
        for (var n = 9; n <= 12; n++)
            Assert.Null(sites.FindChild(CitySiteTable.Id(CitySiteTable.Pickup, n))!.SceneObject.GetBelow<WorldPickupItem>(includeInactive: true));
        var random = sites.FindChild("World Pickups")!.SceneObject.Get<WorldPickup>()!;
        // Three items are active for four points, so at least one point is left without a pickup.
        Assert.Equal(3, random.ActiveItems);
        Assert.Equal(4, random.points!.points.Length);
        foreach (var n in new[] { 5, 6, 7, 8 })
            Assert.Single(sites.FindChild(CitySiteTable.Id(CitySiteTable.Pickup, n))!.SceneObject.GetAllBelow<WorldPickupItem>());

        var range = sites.SceneObject.GetBelow<WorldPickupItemCounter>()!;
        var targets = range.SceneObject.GetAllBelow<ShootingTargetItem>();
        Assert.Equal(CitySiteTable.CollectionMembers, targets.Length);
        // Order matters here: a target's place in the search result must equal its sibling index,
        // so the targets are the first children of their parent with nothing between them.
        for (var i = 0; i < targets.Length; i++) Assert.Equal(i, targets[i].Transform.SiblingIndex);

        var props = SceneObject.FindByName("Props")!;
        foreach (var group in new[] { "Signs", "Bins", "Benches", "Hydrants" })
        {
            var g = props.Transform.FindChild(group)!;
            // Walks the direct children, so a prop added to one of these groups without its crash
            // component fails.
            for (var i = 0; i < g.ChildCount; i++) Assert.NotNull(g.GetChild(i).SceneObject.Get<DynamicObject>());
        }
        var lamps = props.Transform.FindChild("Street Lights")!;
        // The lamps stand in one folder a district, each its own crashable.
        var lamp = lamps.SceneObject.GetBelow<DynamicObject>(includeInactive: true)!;
        Assert.StartsWith("street_lamp", lamp.SceneObject.Name);
        // The light hangs below the lamp's alliveObject, so it is switched together with that
        // object.
        Assert.NotNull(lamp.alliveObject!.GetBelow<Light>(includeInactive: true));
        Assert.NotNull(lamp.Transform.FindChild("Lamp")!.SceneObject.Get<DynamicObjectPart>());
        Assert.All(props.Transform.FindChild("Bus Shelters")!.SceneObject.GetAllBelow<Brokable>(includeInactive: true), b => Assert.NotEmpty(b.fragments));
        // Counts props whose count is zero but which already have a rig. None may exist after
        // loading, so untouched props do not burden the physics.
        var alive = 0;
        foreach (var p in SceneObject.FindAll<DynamicObject>())
            if (p.count == 0 && p.rig != null) alive++;
        Assert.Equal(0, alive);

        var waters = SceneObject.FindAll<CityWaterMarker>();
        Assert.NotEmpty(waters);
        foreach (var w in waters)
        {
            var c = w.Get<DrowningController>()!;
            // Two volumes per water, and a display to show for the one who drowned.
            Assert.Equal(2, c.volumes.Count);
            Assert.NotNull(c.drownedUI);
        }
        // Inactive ones are included because the displays may be hidden while nobody is drowning.
        Assert.Equal(2, SceneObject.FindAll<DrowningUI>(includeInactive: true).Length);
        // The car's camera and the walking player's are both checked, searching inactive objects
        // because the two need not be on together.
        foreach (var cam in new[] { GameController.Instance!.carCamera!.GetBelow<Camera>(includeInactive: true)!, GameController.Instance.player!.GetBelow<Camera>(includeInactive: true)! })
            Assert.NotNull(cam.Get<LayerCullableCamera>());

        // On foot the left column reads top to bottom: the minimap, the range counter, the canister's card.
        var walking = GameController.Instance.fpsCanvas!.Transform;
        var column = new[] { MinimapBuilder.MinimapName, "Range Counter", "Pickup Timer" }
            .Select(n => walking.FindChild(n)!.SceneObject.Get<UiRect>()!).ToArray();
        for (var i = 0; i < column.Length; i++)
        {
            // With the pivot at the top left, AnchorOffset.Y is the top edge of the card, which
            // the sum below relies on.
            Assert.Equal(new Vector2(0f, 1f), column[i].Pivot);
            if (i == 0) continue;
            var above = column[i - 1];
            // Y grows upwards, so the bottom is the top minus the height: a card at -20 with
            // height 100 ends at -120, and the next must start at -128 or lower to keep a gap of
            // 8.
            var bottomAbove = above.AnchorOffset.Y - above.SizeOffset.Y;
            Assert.True(column[i].AnchorOffset.Y <= bottomAbove - 8f, $"{column[i].SceneObject.Name} at {column[i].AnchorOffset.Y} under {above.SceneObject.Name} ending at {bottomAbove}");
        }
    }
}
