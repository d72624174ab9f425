using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>The size and cell counts of a grid for an editor tool; nothing at run time.</summary>
public class GridGenerator : Component
{
    public float width = 50f;
    public float height = 50f;
    public int vertical = 10;
    public int horizontal = 10;
}
