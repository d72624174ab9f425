namespace CityDrive.Platform.Rendering;

/// <summary>Draws a mesh (shared: many renderers may draw one) with its slot materials at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Mesh? DrawnMesh => Mesh;
}
