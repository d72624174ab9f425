using System.Numerics;

namespace CityDrive.Game.foundation;

/// <summary>Editor drawing helpers for junctions and road points; nothing is drawn in the game.</summary>
public static class GizmosUtility
{
    /// <summary>An arrow head at <paramref name="center"/> along <paramref name="direction"/>, in the editor view only.</summary>
    public static void DrawGizmoArrow(Vector3 center, Vector3 direction)
    {
        _ = center;
        _ = direction;
    }
}
