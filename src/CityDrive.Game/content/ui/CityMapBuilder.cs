using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds a city map widget: the window (round for a minimap, square for the full map) masking the
/// picture, the two calibration rectangles on the picture's corners, the markers' container over it,
/// and the player's arrow above; the world calibration points are the city map's own.
/// </summary>
public static class CityMapBuilder
{
    /// <summary>The picture's side in map units: a map unit is a pixel of the picture.</summary>
    public const float PictureSize = 1024f;

    public const string MaskName = "Mask";
    public const string PictureName = "Picture";
    public const string ArrowName = "Arrow";
    public const float MarkerSize = 30f;
    public const float ArrowSize = 40f;

    public static readonly Color Ground = new(0.59f, 0.69f, 0.47f, 1f);

    private static SceneObject? markerTemplate;
    private static int markerGeneration = -1;

    /// <summary>The plain marker every map makes its markers from: an image the projectable styles.</summary>
    public static SceneObject MarkerTemplate()
    {
        if (markerTemplate != null && markerGeneration == Engine.Generation) return markerTemplate;
        markerTemplate = SceneObject.CreateTemplate("Map Marker");
        var rect = markerTemplate.Attach<UiRect>();
        rect.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        rect.SizeOffset = new Vector2(MarkerSize, MarkerSize);
        markerTemplate.Attach<UiImage>().HitTarget = false;
        markerGeneration = Engine.Generation;
        return markerTemplate;
    }

    /// <summary>
    /// The map on <paramref name="root"/> (a rectangle the caller places): <paramref name="min"/> and
    /// <paramref name="max"/> are the world points of the picture's bottom-left and top-right corners.
    /// </summary>
    public static InteractiveMap Build(UiRect root, UiSprite? picture, Transform? min, Transform? max, bool round)
    {
        var mask = UiKit.Image(root.Transform, MaskName, round ? UiSprites.Circle : null, Ground, hit: true);
        mask.Rect.Fill();
        if (round) mask.SceneObject.Attach<UiCircleMask>();
        else mask.SceneObject.Attach<UiRectMask>();

        var image = UiKit.Image(mask.Transform, PictureName, picture, Color.White);
        image.HitTarget = false;
        var pictureRect = image.Rect.Centered(PictureSize, PictureSize);
        var bottomLeft = UiKit.Element("Bottom Left", pictureRect.Transform).Centered(1f, 1f, -PictureSize * 0.5f, -PictureSize * 0.5f);
        var topRight = UiKit.Element("Top Right", pictureRect.Transform).Centered(1f, 1f, PictureSize * 0.5f, PictureSize * 0.5f);
        var container = UiKit.Element("Markers", pictureRect.Transform).Centered(PictureSize, PictureSize);

        var arrow = UiKit.Image(mask.Transform, ArrowName, MapIcons.Get(MapIconKind.Arrow, ArrowSize), UiStyle.AccentLight);
        arrow.HitTarget = false;
        arrow.Rect.Centered(ArrowSize, ArrowSize);
        if (!round) UiKit.Image(mask.Transform, "Edge", UiSprites.Outline, new Color(0f, 0f, 0f, 0.35f)).Rect.Fill();

        var map = root.SceneObject.Attach<InteractiveMap>();
        map.maskRect = mask.Rect;
        map.minimapRect = pictureRect;
        map.positionRect = arrow.Rect;
        map.container = container;
        map.objectTemplate = MarkerTemplate();
        map.bottomLeft = new InteractiveMap.GPSPoint { pos3dTransform = min, pos2dTransform = bottomLeft };
        map.topRight = new InteractiveMap.GPSPoint { pos3dTransform = max, pos2dTransform = topRight };
        return map;
    }
}
