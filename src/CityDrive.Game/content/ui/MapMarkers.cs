using CityDrive.Game.@interface;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.ui;

/// <summary>The markers the content puts on the city maps: cars and places, each in its legend's picture and colour.</summary>
public static class MapMarkers
{
    public const float IconSize = 30f;

    /// <summary>A car's marker, on every map of the game scene, turning with the car.</summary>
    public static CarMapProjectable Car(SceneObject car, params InteractiveMap[] maps)
    {
        var marker = car.Attach<CarMapProjectable>();
        marker.applyToAllMaps = maps.Length == 0;
        marker.additionalMaps = maps;
        marker.calculateRotation = true;
        marker.icon = MapIcons.Get(MapIconKind.Car, IconSize);
        marker.color = MapMarkerColors.Solid(MapMarkerColors.Car);
        return marker;
    }

    /// <summary>A place's marker (it never moves) on <paramref name="maps"/>.</summary>
    public static PlaceMapProjectable Place(SceneObject place, MapIconKind kind, Color color, InteractiveMap[] maps)
    {
        var marker = place.Attach<PlaceMapProjectable>();
        marker.additionalMaps = maps;
        marker.staticMarker = true;
        marker.icon = MapIcons.Get(kind, IconSize);
        marker.color = MapMarkerColors.Solid(color);
        return marker;
    }
}
