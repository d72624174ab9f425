using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The older minimap without calibration: the world position times a scale moves the arrow (static)
/// or the picture (moving), world z becoming the map's y.
/// </summary>
public partial class MinimapController : Behaviour
{
    public Transform? target;
    public MapType mapType = MapType.STATIC_MAP;
    public UiRect? minimapRect;
    public UiRect? positionRect;
    public Vector3 rotationOffset;
    public Vector3 positionOffset;
    public float scaleFactor = 0.261f;
    public bool drawPath;
    public MinimapPathGraphic? pathGraphic;

    protected override void OnFirstFrame()
    {
        if (minimapRect?.Get<UiImage>() is { } image) image.KeepAspect = true;
    }

    protected override void OnInterfaceStep()
    {
        if (target == null || target.SceneObject.IsDestroyed || minimapRect == null) return;
        var p = positionOffset + target.Position * scaleFactor;
        var moved = mapType == MapType.STATIC_MAP ? positionRect : minimapRect;
        var onMap = new Vector3(p.X, p.Z, p.Y);
        if (moved != null) moved.LocalPosition = onMap;
        if (positionRect != null) positionRect.Transform.LocalAngles = new Vector3(0f, 0f, -(target.Angles + rotationOffset).Y);
        if (drawPath && pathGraphic != null) pathGraphic.pathPoint = onMap;
    }
}
