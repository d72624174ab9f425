/*
 * Merges in two passes over the parts: the first sizes the arrays and finds the highest slot, the
 * second copies vertices and gathers triangles into one index list per slot. The lists are then
 * laid end to end, so each slot becomes one contiguous run. Reading a part's arrays restores
 * released geometry, or throws when it has no remake.
 */
using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Rendering;

public static partial class MeshBuilder
{
    /// <summary>
    /// Many meshes merged into one, each placed by its transform, with one sub-mesh per slot number used
    /// (slot 0 first; slots with no parts come out empty). Mirroring transforms keep the faces pointing
    /// out. Colours and texture coordinates are kept when any part has them (white and zero otherwise).
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<MeshPart> parts, string name = "Combined")
    {
        var slots = 0;
        var vertexTotal = 0;
        var anyColor = false;
        foreach (var p in parts)
        {
            slots = Math.Max(slots, p.Slot + 1);
            vertexTotal += p.Mesh.VertexCount;
            anyColor |= p.Mesh.Colors != null;
        }
        var positions = new Vector3[vertexTotal];
        var normals = new Vector3[vertexTotal];
        var uvs = new Vector2[vertexTotal];
        var colors = anyColor ? new Color[vertexTotal] : null;
        // No parts, or only negative slots, still give one list; a single part in slot 2 gives
        // three, the first two empty.
        var bySlot = new List<int>[Math.Max(slots, 1)];
        for (var s = 0; s < bySlot.Length; s++) bySlot[s] = new List<int>();

        var at = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            var matrix = p.Transform;
            Matrix4x4.Invert(matrix, out var inverse);
            // The inverse transpose keeps normals perpendicular under uneven scale. A matrix
            // without an inverse yields NaN, which fails the length test below and so gives UnitY.
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (var i = 0; i < m.VertexCount; i++)
            {
                positions[at + i] = Vector3.Transform(m.Positions[i], matrix);
                var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                normals[at + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[at + i] = m.Uvs != null ? m.Uvs[i] : Vector2.Zero;
                if (colors != null) colors[at + i] = m.Colors != null ? m.Colors[i] : Color.White;
            }
            // A negative determinant reverses the winding, so corners (0, 1, 2) are written as (0,
            // 2, 1).
            var mirrored = matrix.GetDeterminant() < 0f;
            var target = bySlot[Math.Max(p.Slot, 0)];
            // A negative SubMesh takes the part's whole set of runs; the vertices are copied in
            // full either way.
            var first = p.SubMesh < 0 ? 0 : p.SubMesh;
            var last = p.SubMesh < 0 ? m.SubMeshCount - 1 : p.SubMesh;
            for (var s = first; s <= last; s++)
            {
                var run = m.GetSubMesh(s);
                for (var k = run.IndexStart; k + 2 < run.IndexStart + run.IndexCount; k += 3)
                {
                    target.Add(at + m.Indices[k]);
                    target.Add(at + m.Indices[mirrored ? k + 2 : k + 1]);
                    target.Add(at + m.Indices[mirrored ? k + 1 : k + 2]);
                }
            }
            at += m.VertexCount;
        }

        var indexTotal = 0;
        foreach (var list in bySlot) indexTotal += list.Count;
        var indices = new int[indexTotal];
        var runs = new SubMesh[bySlot.Length];
        var start = 0;
        for (var s = 0; s < bySlot.Length; s++)
        {
            bySlot[s].CopyTo(indices, start);
            runs[s] = new SubMesh(start, bySlot[s].Count);
            start += bySlot[s].Count;
        }
        var mesh = new Mesh(name);
        mesh.SetGeometry(positions, normals, indices, colors, uvs);
        // Must follow SetGeometry, which resets the sub-meshes; a lone run already equals the
        // default whole list.
        if (runs.Length > 1) mesh.SetSubMeshes(runs);
        return mesh;
    }
}
