using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The older minimap's path: its rectangle, and the latest path point as one extra vertex. One vertex
/// makes no triangle, so the point itself never shows; the minimap that feeds it is kept as it was.
/// </summary>
public sealed class MinimapPathGraphic : UiGraphic
{
    public Color pathColor = Color.Red;
    public Vector3 pathPoint;

    public void DrawPoint(Vector3 point)
    {
        pathPoint = point;
        SetDirty();
    }

    protected override void BuildMesh(UiMesh target, RectArea area)
    {
        target.AddQuad(area.Min, area.Max, Vector2.Zero, Vector2.One, UiMesh.Pack(DrawColor));
        if (pathPoint == Vector3.Zero) return;
        target.AddVertex(new Vector2(pathPoint.X, pathPoint.Y), Vector2.Zero, pathColor);
        pathPoint = Vector3.Zero;
    }
}
