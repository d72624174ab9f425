namespace CityDrive.Platform.Rendering;

/// <summary>Draws a mesh (shared: many renderers may draw one) with its slot materials at its object's pose.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? mesh;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (ReferenceEquals(mesh, value)) return;
            mesh = value;
            GeometryChanged();
        }
    }

    public override Mesh? DrawnMesh => Mesh;
}
