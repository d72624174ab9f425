using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// Keeps the painted icons under its object sharp: when the window's height changes, or markers come
/// and go on its maps, every image showing a painted icon gets the icon painted anew at the pixel size
/// it now covers (its size times the scales above it, at the window's scale).
/// </summary>
public sealed class CrispMapIcons : Behaviour
{
    public InteractiveMap[] maps = [];

    [NotCloned] private readonly List<UiImage> images = new();
    [NotCloned] private int paintedHeight = -1;
    [NotCloned] private int markerCount = -1;

    protected override void OnInterfaceStep()
    {
        var markers = 0;
        for (var i = 0; i < maps.Length; i++)
            if (maps[i] is { IsDestroyed: false } map) markers += map.mapProjectables.Count;
        if (paintedHeight == AppInfo.ScreenHeight && markers == markerCount) return;
        paintedHeight = AppInfo.ScreenHeight;
        markerCount = markers;
        Repaint();
    }

    private void Repaint()
    {
        images.Clear();
        SceneObject.GetAllBelow(images, includeInactive: true);
        foreach (var image in images)
        {
            if (!MapIcons.TryKindOf(image.Sprite, out var kind)) continue;
            var size = image.Rect.Size.X * ScaleToCanvas(image.Transform);
            var sprite = MapIcons.Get(kind, size);
            if (sprite != image.Sprite) image.Sprite = sprite;
        }
    }

    // The picture's zoom and the marker's counter-scale cancel; what is left is the marker's own size.
    private float ScaleToCanvas(Transform t)
    {
        var scale = 1f;
        for (var p = t; p != null && p != Transform; p = p.Parent) scale *= MathF.Abs(p.LocalScale.X);
        return scale;
    }
}
