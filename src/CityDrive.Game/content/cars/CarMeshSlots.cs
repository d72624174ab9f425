/*
 * Copies the vertices that one submesh's index run uses into a new mesh, renumbered from zero, and
 * only reads the source mesh.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.content.cars;

/// <summary>Takes one material slot of a built mesh out as a mesh of its own (a tyre and its rim become two parts).</summary>
public static class CarMeshSlots
{
    public static Mesh Extract(Mesh mesh, int slot, string name)
    {
        var run = mesh.GetSubMesh(slot);
        // Source vertex index to new index, so shared corners stay shared: 7, 9, 7 becomes 0, 1,
        // 0.
        var map = new Dictionary<int, int>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        // Stays null when the source has no colours; otherwise it grows in step with positions.
        var colors = mesh.Colors != null ? new List<Color>() : null;
        var uvs = mesh.Uvs != null ? new List<Vector2>() : null;
        var indices = new int[run.IndexCount];
        for (var i = 0; i < run.IndexCount; i++)
        {
            var v = mesh.Indices[run.IndexStart + i];
            if (!map.TryGetValue(v, out var n))
            {
                // Read before the position is added, so the count is the new vertex's index.
                n = positions.Count;
                map.Add(v, n);
                positions.Add(mesh.Positions[v]);
                normals.Add(mesh.Normals[v]);
                colors?.Add(mesh.Colors![v]);
                uvs?.Add(mesh.Uvs![v]);
            }
            indices[i] = n;
        }
        var part = new Mesh(name);
        part.SetGeometry(positions.ToArray(), normals.ToArray(), indices, colors?.ToArray(), uvs?.ToArray());
        return part;
    }
}
