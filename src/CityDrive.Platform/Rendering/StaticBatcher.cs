using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// Merges the static geometry under an object (a city block: walls, windows, kerbs, roofs) into a few
/// meshes with one sub-mesh per material, so the block draws in one call per material. The original
/// renderers are switched off and their objects kept (colliders and markers stay where they are).
/// </summary>
public static class StaticBatcher
{
    /// <summary>Vertices per merged mesh: pieces past it start another mesh (16-bit indices draw everywhere).</summary>
    public const int MaxVertices = 65_535;

    /// <summary>
    /// Merges every enabled mesh renderer under <paramref name="root"/> (itself included) whose materials
    /// are all opaque; returns the objects holding the merged meshes, placed at the world origin.
    /// </summary>
    public static List<SceneObject> Combine(SceneObject root, string? name = null)
    {
        var found = new List<MeshRenderer>();
        // While a scene is being built nothing in it is active yet: go by the objects' own switches.
        root.GetAllBelow(found, includeInactive: true);
        return Merge(root, found, name ?? root.Name + " (merged)");
    }

    /// <summary>
    /// As <see cref="Combine(SceneObject, string)"/>, but merging separately the pieces whose centres fall
    /// in each square of <paramref name="cellSize"/> metres on the ground, so that culling can still leave
    /// out the parts of a large block that are off screen or far away.
    /// </summary>
    public static List<SceneObject> Combine(SceneObject root, float cellSize, string? name = null)
    {
        var found = new List<MeshRenderer>();
        root.GetAllBelow(found, includeInactive: true);
        var cells = new Dictionary<(int, int), List<MeshRenderer>>();
        foreach (var r in found)
        {
            var c = r.WorldBounds.Center;
            var key = ((int)MathF.Floor(c.X / cellSize), (int)MathF.Floor(c.Z / cellSize));
            if (!cells.TryGetValue(key, out var list)) cells.Add(key, list = new List<MeshRenderer>());
            list.Add(r);
        }
        var result = new List<SceneObject>();
        foreach (var ((x, z), list) in cells) result.AddRange(Merge(root, list, $"{name ?? root.Name} ({x}, {z})"));
        return result;
    }

    private static List<SceneObject> Merge(SceneObject root, List<MeshRenderer> found, string name)
    {
        var materials = new List<Material?>();
        var parts = new List<MeshPart>();
        var sources = new List<MeshRenderer>();
        var result = new List<SceneObject>();
        var vertices = 0;
        var layer = root.Layer;
        foreach (var r in found)
        {
            var mesh = r.Mesh;
            if (!r.Enabled || !SwitchedOn(r.Transform, root.Transform) || mesh == null || mesh.TriangleCount == 0) continue;
            if (!AllOpaque(r, mesh)) continue;
            if (vertices + mesh.VertexCount > MaxVertices && parts.Count > 0)
            {
                result.Add(Emit(name, layer, parts, materials, sources));
                vertices = 0;
            }
            var matrix = r.Transform.LocalToWorld;
            for (var s = 0; s < mesh.SubMeshCount; s++)
            {
                var material = s < r.MaterialCount ? r.GetCommonMaterial(s) : null;
                if (s > 0 && material == null) continue;
                var slot = materials.IndexOf(material);
                if (slot < 0)
                {
                    slot = materials.Count;
                    materials.Add(material);
                }
                parts.Add(new MeshPart(mesh, matrix, slot, s));
            }
            vertices += mesh.VertexCount;
            sources.Add(r);
        }
        if (parts.Count > 0) result.Add(Emit(name, layer, parts, materials, sources));
        return result;
    }

    private static bool SwitchedOn(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at == root ? null : at.Parent)
            if (!at.SceneObject.LiveSelf) return false;
        return true;
    }

    private static bool AllOpaque(MeshRenderer r, Mesh mesh)
    {
        for (var s = 0; s < Math.Max(mesh.SubMeshCount, 1); s++)
        {
            var m = s < r.MaterialCount ? r.GetCommonMaterial(s) : null;
            if (m != null && m.IsTransparent) return false;
        }
        return true;
    }

    private static SceneObject Emit(string name, int layer, List<MeshPart> parts, List<Material?> materials, List<MeshRenderer> sources)
    {
        var merged = MeshBuilder.Combine(parts.ToArray(), name);
        var holder = new SceneObject(name) { Layer = layer };
        holder.Transform.Position = Vector3.Zero;
        var renderer = holder.Attach<MeshRenderer>();
        renderer.Mesh = merged;
        renderer.CommonMaterials = materials.ToArray();
        // What is merged for good does not move.
        renderer.StandsStill = true;
        foreach (var s in sources) s.Enabled = false;
        parts.Clear();
        materials.Clear();
        sources.Clear();
        return holder;
    }
}
