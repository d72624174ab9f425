using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>One draw a camera makes: a renderer's sub-mesh with the material of its slot, at a pose.</summary>
public struct DrawItem
{
    public Renderer Renderer;
    public Mesh Mesh;
    /// <summary>None draws with the renderer's default look (plain white).</summary>
    public Material? Material;
    public int SubMesh;
    public Matrix4x4 World;
    /// <summary>Distance from the camera to the centre of the renderer's bounds.</summary>
    public float Distance;
    public int Queue;
}
