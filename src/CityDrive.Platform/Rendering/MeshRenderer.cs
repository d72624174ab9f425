using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's pose. It is listed in the render world while it is
/// enabled on an active object; a clone shares the mesh and the material.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    [NotCloned] private RenderWorld? world;
    [NotCloned] internal int Slot = -1;

    public Mesh? Mesh { get; set; }

    /// <summary>The look of the mesh; none draws it plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether this renderer is in the render world's lists now.</summary>
    public bool IsRegistered => world != null;

    /// <summary>The box around the mesh at the object's current pose (empty without a mesh).</summary>
    public AxisBox WorldBounds => Mesh == null ? AxisBox.Empty : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnabled()
    {
        world = Engine.Rendering;
        world.Add(this);
    }

    protected override void OnDisabled()
    {
        // The world it joined, which need not be the current one after an engine reset.
        world?.Remove(this);
        world = null;
    }
}
