using System.Numerics;
using CityDrive.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace CityDrive.Platform.Physics;

/// <summary>
/// A fixed triangle-mesh collider (ground, roads, buildings) made from a mesh's triangles, wound like
/// every mesh of the platform: front faces clockwise seen from outside. It never moves with a body:
/// under one it stays a fixed collider that follows its object's pose.
/// </summary>
public sealed class ColliderMesh : Collider
{
    private Mesh? mesh;
    private int builtVersion = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            if (mesh == value) return;
            mesh = value;
            // The triangles are read again whenever the scale changes, so a sealed mesh keeps its arrays.
            if (value != null) value.ReadAfterUpload = true;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Whether upright boxes among the triangles are held as one shape each (the default: the same faces,
    /// a tenth of the shapes); off, every triangle is a shape of its own. Read when the shapes are built.
    /// </summary>
    internal bool FindsBoxes { get; set; } = true;

    /// <summary>Rebuilds the triangles after the mesh's geometry changed.</summary>
    public void Refresh() => GeometryChanged();

    /// <summary>The library id of the first triangle, when the world finds the triangles by their run of ids.</summary>
    internal ulong FirstTriangleId;

    /// <summary>The library shapes it holds: boxes found in its triangles, and the triangles left.</summary>
    internal (int Boxes, int Triangles) ShapeCounts
    {
        get
        {
            var boxes = 0;
            for (var i = 0; i < Shapes.Count; i++)
                if (Shapes[i] is MeshBoxShape) boxes++;
            return (boxes, Shapes.Count - boxes);
        }
    }

    internal bool NeedsRebuild => mesh != null && mesh.Version != builtVersion;

    internal void MarkBuilt() => builtVersion = mesh?.Version ?? -1;

    internal override RigidBodyShape? CreateBaseShape(Vector3 scale, out Vector3 localCenter, out Quaternion localRotation)
    {
        localCenter = Vector3.Zero;
        localRotation = Quaternion.Identity;
        return null;
    }
}
