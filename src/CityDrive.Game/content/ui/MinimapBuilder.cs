using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Builds a round minimap in a display's corner: the moving map in a ring, a help indicator beside it
/// until the full map has been seen, and a click that opens the full map.
/// </summary>
public static class MinimapBuilder
{
    public const string MinimapName = "Minimap";
    public const string HelpIndicatorId = "city_map";
    public const float Size = 280f;

    /// <param name="corner">The anchor corner: (0, 1) top left, (1, 1) top right.</param>
    /// <param name="offset">From that corner to the minimap's corner, canvas units (y up).</param>
    public static InteractiveMap Build(Transform parent, UiSprite? picture, Transform? min, Transform? max, Vector2 corner, Vector2 offset,
        bool speedZoom, CityMapScreen? screen, out HelpIndicator indicator)
    {
        var root = UiKit.Element(MinimapName, parent);
        root.SetAnchors(corner, corner);
        root.Pivot = corner;
        root.SizeOffset = new Vector2(Size, Size);
        root.AnchorOffset = offset;
        UiKit.Image(root.Transform, "Shade", UiSprites.Circle, new Color(0f, 0f, 0f, 0.35f)).Rect.Fill(-10f, -14f, -10f, -6f);
        var map = CityMapBuilder.Build(root, picture, min, max, round: true);
        map.type = InteractiveMap.MapType.DYNAMIC;
        // A car's minimap looks further ahead the faster it goes: ×2 at rest, ×1 at 200 km/h.
        map.defaultZoomFactor = 1;
        map.maxZoomFactor = speedZoom ? 0 : 1;
        map.dynamicZoomFactor = speedZoom;
        map.markerScaleFactor = 0.8f;
        UiKit.Image(root.Transform, "Ring", UiSprites.Ring, new Color(0.06f, 0.08f, 0.12f, 0.9f)).Rect.Fill(-6f, -6f, -6f, -6f);
        if (screen != null)
        {
            var button = root.SceneObject.Attach<UiButton>();
            button.onClick.AddTarget(screen, nameof(CityMapScreen.Open));
        }

        var help = UiKit.Image(root.Transform, "Help", UiSprites.Circle, UiStyle.Accent);
        help.HitTarget = false;
        help.Rect.SetAnchors(new Vector2(1f, 0f), new Vector2(1f, 0f));
        help.Rect.Pivot = new Vector2(0.5f);
        help.Rect.SizeOffset = new Vector2(64f, 64f);
        help.Rect.AnchorOffset = new Vector2(-22f, 22f);
        var letter = UiKit.Label(help.Transform, "Key", "M", UiStyle.HeadingSize, UiStyle.TextOnAccent, UiAlign.Center, bold: true);
        letter.Rect.Fill();
        help.SceneObject.SetLive(false);
        var group = help.SceneObject.Attach<GUIGroup>();
        group.fadeDuration = 0.25f;
        group.useScale = true;
        group.minScale = 0.6f;
        indicator = help.SceneObject.Attach<HelpIndicator>();
        indicator.id = HelpIndicatorId;
        indicator.group = group;
        help.SceneObject.SetLive(true);
        return map;
    }
}
