using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.foundation;

/// <summary>Holds a mesh renderer for an editor tool; nothing at run time.</summary>
public class MeshSize : Component
{
    public MeshRenderer? meshFilter;
}
