/*
 * Builds two worlds for the benchmark runner, one of maps and one of the main menu, and hands each
 * over as a delegate that advances it by one frame. Each setup starts with Engine.Reset and does
 * its building and settling before it returns, so the runner repeats only the step. The map step
 * moves its markers by hand and refreshes the maps directly, without the engine loop; the menu
 * step runs one whole loop frame.
 */
using System.Globalization;
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Bench;

/// <summary>
/// The city maps and the main menu: the full map and both minimaps carrying 300 markers (50 of them
/// cars that move and turn) refreshed as a frame refreshes them (target 0.5 ms, 0 bytes), and a whole
/// idle frame of the main menu's logic with its showroom, car list and panels (target 2 ms, 0 bytes).
/// </summary>
internal static class MapCases
{
    private const double Frame = 1.0 / 60.0;

    internal static IEnumerable<BenchCase> All()
    {
        yield return new BenchCase("maps: full map and two minimaps, 300 markers, refresh", "frame", SetupMaps, 2000, 200);
        yield return new BenchCase("main menu: an idle frame of its logic", "frame", SetupMenu, 600, 120);
    }

    private static Action SetupMaps()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1920, 1080);
        var picture = new UiSprite(new ImageTexture(64, 64, "bench map"));
        var min = new SceneObject("min").Transform;
        min.Position = new Vector3(-760f, 0f, -760f);
        var max = new SceneObject("max").Transform;
        max.Position = new Vector3(760f, 0f, 760f);
        var canvas = UiKit.Canvas("maps");
        var full = CityMapScreenBuilder.Build(UiKit.Element("Full Map", canvas.Transform).Fill(), picture, min, max, hidden: false, closable: false).map!;
        var walking = MinimapBuilder.Build(canvas.Transform, picture, min, max, new Vector2(0f, 1f), new Vector2(30f, -30f), false, null, out _);
        var driving = MinimapBuilder.Build(canvas.Transform, picture, min, max, new Vector2(1f, 1f), new Vector2(-30f, -30f), true, null, out _);
        InteractiveMap[] maps = [full, walking, driving];
        // The fixed seed gives the same marker positions on each run.
        var random = new Random(7);
        var movers = new List<Transform>();
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("marker " + i.ToString(CultureInfo.InvariantCulture));
            o.Transform.Position = new Vector3(random.Next(-700, 700), 0f, random.Next(-700, 700));
            // Off while its markers are made, so that the object comes live with them, and with
            // holdInMap, already set.
            o.SetLive(false);
            if (i < 50)
            {
                MapMarkers.Car(o, maps);
                movers.Add(o.Transform);
            }
            else
            {
                // From i = 50 on, each tenth marker is held: 50, 60 up to 290, 25 in all.
                MapMarkers.Place(o, MapIconKind.Fuel, MapMarkerColors.Fuel, maps).holdInMap = i % 10 == 0;
            }
            o.SetLive(true);
        }
        // The maps follow a marker that itself moves, so each refresh meets a changed target.
        var player = movers[0];
        foreach (var map in maps) map.target = player;
        var t = 0f;
        void Step()
        {
            t += (float)Frame;
            for (var i = 0; i < movers.Count; i++)
            {
                var m = movers[i];
                // The heading turns 1/60 rad a step, so each car runs a circle of radius 0.4 * 60
                // = 24 and strays at most 48 from its start: 700 + 48 = 748 stays inside the
                // corners at 760.
                m.Position += new Vector3(MathF.Cos(t + i), 0f, MathF.Sin(t + i)) * 0.4f;
                m.Angles = new Vector3(0f, t * 30f + i, 0f);
            }
            for (var i = 0; i < maps.Length; i++) maps[i].RefreshMap();
        }
        for (var i = 0; i < 10; i++) Step();
        return Step;
    }

    private static Action SetupMenu()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1920, 1080);
        var folder = Path.Combine(Path.GetTempPath(), "citydrive-bench-menu-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        DataFolder.Override = folder;
        Preferences.Open(folder);
        // This flag and the tutorial's are stored before the scene loads, so the menu finds both
        // set when it starts.
        Preferences.Current.SetInt(MainMenuUI.PRIVACY_POLICY_TAG, 1);
        GameData.ResetLiveStore();
        GameData.Load();
        GameData.SetInt(MainMenuTutorial.PrefsTag, 1);
        PlatformServices.Reset(folder);
        SceneCatalog.Register(Engine.Scenes);
        Engine.Scenes.Load(SceneCatalog.MainMenuIndex);
        // Two seconds of game time pass here, outside the returned step.
        Engine.Loop.RunFrames(120, Frame);
        return () => Engine.Loop.RunFrame(Frame);
    }
}
