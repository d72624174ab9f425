using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// The detail setting of a piece of ground made of meshes: how far its trees are drawn. The trees
/// placed on it are listed here once; a new distance goes to each of them at once, so culling reads it
/// as any renderer's farthest drawing distance.
/// </summary>
public sealed class GroundDetail : Component
{
    private readonly List<Renderer> trees = new();
    private float treeDistance = float.PositiveInfinity;

    /// <summary>Metres up to which the trees are drawn; 0 or less draws none.</summary>
    public float TreeDistance
    {
        get => treeDistance;
        set
        {
            treeDistance = float.IsNaN(value) ? float.PositiveInfinity : value;
            for (var i = 0; i < trees.Count; i++) Apply(trees[i]);
        }
    }

    public IReadOnlyList<Renderer> Trees => trees;

    /// <summary>Lists a tree's renderer; it takes the current distance.</summary>
    public void AddTree(Renderer tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (trees.Contains(tree)) return;
        trees.Add(tree);
        Apply(tree);
    }

    public void RemoveTree(Renderer tree) => trees.Remove(tree);

    private void Apply(Renderer tree) => tree.DrawnUpTo = treeDistance > 0f ? treeDistance : 0f;
}
