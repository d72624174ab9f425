using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>An editor marker of the bounds of the renderers below it; nothing in the game.</summary>
public class BoundsViewer : Component
{
    public Vector3 targetSize;
}
