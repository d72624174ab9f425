using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// The game scene's maps: the full city map on its own canvas, opened paused, and a round minimap in
/// each display (the driving one zooming out with speed), with the places of the city marked on all.
/// </summary>
public sealed class GameSceneMaps
{
    public const string CanvasName = "City Map Canvas";

    /// <summary>Over the displays, the thumbs (20), the tutorials (30) and the key list (40); under the pause (50).</summary>
    public const int SortingOrder = 45;

    private GameSceneMaps(CityMapScreen screen, InteractiveMap walking, InteractiveMap driving)
    {
        Screen = screen;
        Walking = walking;
        Driving = driving;
        All = [screen.map!, walking, driving];
    }

    public CityMapScreen Screen { get; }

    public InteractiveMap Walking { get; }

    public InteractiveMap Driving { get; }

    public InteractiveMap[] All { get; }

    /// <summary>The city's calibration points: the picture's bottom-left and top-right corners at height 0.</summary>
    public static (Transform? Min, Transform? Max) Calibration(CityBuilder city) =>
        (city.Root.Transform.FindPath("Map/Calibration Min"), city.Root.Transform.FindPath("Map/Calibration Max"));

    public static GameSceneMaps Build(CityBuilder city, Transform walkingCanvas, Transform drivingCanvas)
    {
        var picture = CityMapSprite.For(city.Plan);
        var (min, max) = Calibration(city);
        var canvas = UiKit.Canvas(CanvasName, SortingOrder);
        var root = UiKit.Element("Full Map", canvas.Transform).Fill();
        var screen = CityMapScreenBuilder.Build(root, picture, min, max, hidden: true, closable: true);
        var walking = MinimapBuilder.Build(walkingCanvas, picture, min, max, new Vector2(0f, 1f), new Vector2(32f, -32f), speedZoom: false, screen, out var walkHelp);
        var driving = MinimapBuilder.Build(drivingCanvas, picture, min, max, new Vector2(1f, 1f), new Vector2(-36f, -118f), speedZoom: true, screen, out var driveHelp);
        screen.indicators = [walkHelp, driveHelp];
        var maps = new GameSceneMaps(screen, walking, driving);
        foreach (var host in new[] { canvas.Transform, walkingCanvas, drivingCanvas })
            host.SceneObject.Attach<CrispMapIcons>().maps = maps.All;
        return maps;
    }

    /// <summary>Marks the city's sites of <paramref name="kinds"/> on <paramref name="maps"/>.</summary>
    public static void MarkSites(CityBuilder city, InteractiveMap[] maps, params string[] kinds)
    {
        var sites = city.Root.Transform.FindChild("Sites");
        if (sites == null) return;
        foreach (var marker in sites.SceneObject.GetAllBelow<CitySiteMarker>(includeInactive: true))
        {
            if (Array.IndexOf(kinds, marker.kind) < 0) continue;
            var (icon, color) = marker.kind switch
            {
                CitySiteTable.GasStation => (MapIconKind.Fuel, MapMarkerColors.Fuel),
                CitySiteTable.Garage => (MapIconKind.Garage, MapMarkerColors.Garage),
                CitySiteTable.Showroom => (MapIconKind.Showroom, MapMarkerColors.Showroom),
                _ => (MapIconKind.Mission, MapMarkerColors.Mission),
            };
            MapMarkers.Place(marker.SceneObject, icon, color, maps);
        }
    }
}
