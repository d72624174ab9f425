/*
 * Builds the map demonstration as an iterator that yields its loading progress: the city first,
 * then the canvas with its three maps, then the markers and cars. The maps array ties the later
 * steps together, since site markers, car markers and the followed target are all applied to the
 * same three maps, so it has to exist before any of them. Only the first car moves; its
 * MapTestLoop carries it along and the maps follow its transform.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// The maps at work: the city with its full map on the left (not paused), the walking and the driving
/// minimaps on the right, markers of every kind (cars, gas stations, garages, showrooms, missions) and
/// the legend, all following a car that drives round the ring road.
/// </summary>
public static class MapTestScene
{
    public const string SceneName = "map-test";

    public static SceneDefinition Definition() => new(SceneName, Build);

    public static IEnumerable<float> Build(Scene scene)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        // City progress is scaled into the first nine tenths, so a city step of 0.5 reports 0.45
        // and the later 0.95 and 1 still move forward.
        foreach (var progress in city.Build(scene)) yield return 0.9f * progress;

        var picture = CityMapSprite.For(city.Plan);
        var (min, max) = GameSceneMaps.Calibration(city);
        var canvas = UiKit.Canvas("Map Test Canvas");
        var full = UiKit.Element("Full Map", canvas.Transform);
        // The canvas is split at 0.68 of its width, the same number the side panel starts from;
        // changing only one leaves a gap or an overlap.
        full.SetAnchors(Vector2.Zero, new Vector2(0.68f, 1f));
        full.SizeOffset = Vector2.Zero;
        full.AnchorOffset = Vector2.Zero;
        var screen = CityMapScreenBuilder.Build(full, picture, min, max, hidden: false, closable: false);
        var side = UiKit.Image(canvas.Transform, "Side", null, new Color(0.06f, 0.08f, 0.11f, 0.92f));
        side.Rect.SetAnchors(new Vector2(0.68f, 0f), Vector2.One);
        side.Rect.SizeOffset = Vector2.Zero;
        side.Rect.AnchorOffset = Vector2.Zero;
        var walking = MinimapBuilder.Build(side.Transform, picture, min, max, new Vector2(0.5f, 1f), new Vector2(0f, -60f), speedZoom: false, null, out _);
        var driving = MinimapBuilder.Build(side.Transform, picture, min, max, new Vector2(0.5f, 0f), new Vector2(0f, 80f), speedZoom: true, null, out _);
        InteractiveMap[] maps = [screen.map!, walking, driving];
        canvas.SceneObject.Attach<CrispMapIcons>().maps = maps;
        yield return 0.95f;

        GameSceneMaps.MarkSites(city, maps, CitySiteTable.GasStation, CitySiteTable.Garage, CitySiteTable.Showroom, CitySiteTable.MissionStart);
        var cars = CarSettings.Instance.cars;
        var spawns = GameScene.CarSpawns(city);
        Transform? target = null;
        for (var i = 0; i < cars.Count && i < 4; i++)
        {
            if (cars[i]?.garageModel == null) continue;
            // The first car's place hardly matters, as MapTestLoop sets its position every frame.
            // The others take the spawn of their own index, or without one stand 8 m apart along
            // x: car 2 at x = 16.
            var at = i == 0 ? Vector3.Zero : spawns.Length > i && spawns[i] != null ? spawns[i]!.Position : new Vector3(i * 8f, 0f, 0f);
            var car = cars[i].InstantiateGarageModel(at, Quaternion.Identity, null);
            MapMarkers.Car(car, maps).Refresh();
            // Cars after the first stay parked. If the first has no garage model it was skipped
            // above, so nothing loops and target stays null.
            if (i != 0) continue;
            car.Attach<MapTestLoop>();
            target = car.Transform;
        }
        foreach (var map in maps) map.target = target;
        yield return 1f;
    }
}
