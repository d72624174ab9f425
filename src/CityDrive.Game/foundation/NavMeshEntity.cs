using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.foundation;

/// <summary>Holds a mesh for the navigation-mesh editor tools; nothing at run time.</summary>
public class NavMeshEntity : Component
{
    public Mesh? mesh;
}
