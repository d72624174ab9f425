/*
 * Reduces a built city to a few 64-bit hashes and prints them as a table, so two builds can be
 * compared row by row. One recursive walk over the object tree feeds the tree hash directly and
 * passes each mesh it meets to a callback, which feeds a separate geometry hash. The navigation
 * mesh and the picture file get hashes of their own. Hashing depends on order throughout, so
 * reordering children, components or the appends here changes the result, and figures compare only
 * between runs of the same hashing code.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// Fingerprints of a built city, to show that a change to how the city is built leaves what it builds as
/// it was: every mesh's stored geometry (positions, normals, colours, coordinates, indices, sub-meshes,
/// bounds), the object tree (names, layers, poses, components and what they hold, the drawn pictures' pixels), the navigation mesh and
/// the map picture's file.
/// </summary>
internal static class CityFingerprint
{
    internal static void Print(SceneObject root, NavigationMesh? navigation, string picture)
    {
        var meshes = new Hash();
        var tree = new Hash();
        var count = 0;
        var seen = new HashSet<Mesh>();
        Walk(root.Transform, tree, (m, collides) =>
        {
            // A mesh shared by several components is hashed and counted once. Its first use in
            // walk order sets its place in the hash and which form HashMesh takes.
            if (!seen.Add(m)) return;
            count++;
            HashMesh(meshes, m, collides);
        });
        Console.WriteLine();
        Console.WriteLine("| city fingerprint | count | hash |");
        Console.WriteLine("|---|---:|---|");
        Console.WriteLine(F($"| meshes (geometry, sub-meshes, bounds) | {count} | {meshes.GetCurrentHashAsUInt64():x16} |"));
        Console.WriteLine(F($"| object tree (names, layers, poses, components) | {Objects(root)} | {tree.GetCurrentHashAsUInt64():x16} |"));
        if (navigation != null)
            Console.WriteLine(F($"| navigation mesh | {navigation.PolygonCount} | {Navigation(navigation):x16} |"));
        if (File.Exists(picture))
        {
            var file = new Hash();
            var bytes = File.ReadAllBytes(picture);
            file.Append(bytes);
            Console.WriteLine(F($"| map picture file (bytes) | {bytes.Length} | {file.GetCurrentHashAsUInt64():x16} |"));
        }
    }

    /// <summary>
    /// Counts the root itself and everything below it, inactive objects too: a root with two
    /// childless children gives 3.
    /// </summary>
    private static int Objects(SceneObject root)
    {
        var n = 1;
        foreach (var c in root.Transform.Children) n += Objects(c.SceneObject);
        return n;
    }

    /// <summary>
    /// Visits an object before its children. A component type without a case below still adds its
    /// type name, and its enabled flag if it is a behaviour, so adding or removing one shows in the
    /// hash.
    /// </summary>
    private static void Walk(Transform t, Hash tree, Action<Mesh, bool> mesh)
    {
        var o = t.SceneObject;
        Text(tree, o.Name);
        Add(tree, o.Layer);
        Add(tree, o.LiveSelf ? 1 : 0);
        Add(tree, t.LocalPosition);
        Add(tree, t.LocalRotation);
        Add(tree, t.LocalScale);
        foreach (var c in o.Components)
        {
            // The full name includes the namespace, so moving or renaming a component class
            // changes the tree hash though the city is the same.
            Text(tree, c.GetType().FullName ?? "");
            if (c is Behaviour b) Add(tree, b.Enabled ? 1 : 0);
            switch (c)
            {
                case MeshRenderer r:
                    if (r.Mesh != null)
                    {
                        Text(tree, r.Mesh.Name);
                        Add(tree, r.Mesh.VertexCount);
                        mesh(r.Mesh, false);
                    }
                    for (var s = 0; s < r.MaterialCount; s++)
                    {
                        var material = r.GetCommonMaterial(s);
                        // An empty slot adds a dash, so it still leaves a mark in the hash.
                        Text(tree, material?.Name ?? "-");
                        // Pixels are hashed at every use, not once per picture as meshes are, so a
                        // texture shared by many renderers is read many times.
                        if (material?.BaseTexture is ImageTexture picture) tree.Append(picture.Pixels);
                    }
                    Add(tree, r.DrawnFrom);
                    Add(tree, r.DrawnUpTo);
                    Add(tree, r.CastShadows ? 1 : 0);
                    Add(tree, r.StandsStill ? 1 : 0);
                    break;
                case ColliderMesh m:
                    if (m.Mesh != null)
                    {
                        Text(tree, m.Mesh.Name);
                        mesh(m.Mesh, true);
                    }
                    break;
                case ColliderBox box:
                    Add(tree, box.Center);
                    Add(tree, box.Size);
                    Add(tree, box.IsTrigger ? 1 : 0);
                    break;
                case ColliderCapsule capsule:
                    Add(tree, capsule.Center);
                    Add(tree, capsule.Radius);
                    Add(tree, capsule.Height);
                    break;
                case SightBlocker sight:
                    Add(tree, sight.BoxCount);
                    foreach (var p in sight.Corners) Add(tree, p);
                    break;
            }
        }
        foreach (var child in t.Children) Walk(child, tree, mesh);
    }

    // A mesh only a collider holds is hashed for what the physics reads of it: its positions and
    // triangles (its normals and colours, never drawn, may be left out).
    private static void HashMesh(Hash h, Mesh m, bool collides)
    {
        Text(h, m.Name);
        Add(h, m.VertexCount);
        Add(h, m.IndexCount);
        // The short form leaves out the storage flags as well, so sealing the mesh or packing its
        // normals does not alter a collider's share of the hash.
        if (collides)
        {
            Add(h, m.Bounds.Min);
            Add(h, m.Bounds.Max);
            h.Append(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
            h.Append(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
            return;
        }
        Add(h, m.IsSealed ? 1 : 0);
        Add(h, m.HasPackedNormals ? 1 : 0);
        Add(h, m.HasByteColors ? 1 : 0);
        Add(h, m.HasShortIndices ? 1 : 0);
        Add(h, m.HasColors ? 1 : 0);
        Add(h, m.HasUvs ? 1 : 0);
        var b = m.Bounds;
        Add(h, b.Min);
        Add(h, b.Max);
        Add(h, m.SubMeshCount);
        for (var s = 0; s < m.SubMeshCount; s++)
        {
            var run = m.GetSubMesh(s);
            // Hashes the struct's raw memory, so changing the fields of SubMesh or their order
            // changes the result; it must hold no references, or AsBytes throws.
            h.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<SubMesh>(ref run)));
        }
        // Without geometry in memory there are no arrays to read; such a mesh is told apart by its
        // name, counts, flags, bounds and sub-meshes.
        if (!m.HoldsGeometry) return;
        h.Append(MemoryMarshal.AsBytes(m.Positions.AsSpan()));
        // Takes the arrays in the form they are stored, so a switch from full to packed normals
        // shows up even where the surface looks the same.
        if (m.PackedNormals != null) h.Append(MemoryMarshal.AsBytes(m.PackedNormals.AsSpan()));
        else h.Append(MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        if (m.ByteColors != null) h.Append(MemoryMarshal.AsBytes(m.ByteColors.AsSpan()));
        else if (m.HasColors) h.Append(MemoryMarshal.AsBytes(m.Colors.AsSpan()));
        if (m.Uvs != null) h.Append(MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
        // Cut to the mesh's own index count, because the array may be the shared quad pattern,
        // which can run past what this mesh uses.
        if (m.ShortIndices != null) h.Append(MemoryMarshal.AsBytes(m.ShortIndices.AsSpan(0, m.IndexCount)));
        else h.Append(MemoryMarshal.AsBytes(m.Indices.AsSpan()));
    }

    /// <summary>
    /// Covers the polygons, their adjacency and the lookup grid, so a change to the grid's cell
    /// size alone gives a new hash even if the walkable surface is unchanged.
    /// </summary>
    private static ulong Navigation(NavigationMesh n)
    {
        var h = new Hash();
        h.Append(MemoryMarshal.AsBytes(n.Vertices.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.PolyFirst.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.PolyVerts.AsSpan()));
        h.Append(n.Areas);
        h.Append(MemoryMarshal.AsBytes(n.Centers.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.FlatBounds.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.HeightRange.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.AdjFirst.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.AdjPoly.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.AdjA.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.AdjB.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.CellFirst.AsSpan()));
        h.Append(MemoryMarshal.AsBytes(n.CellPolys.AsSpan()));
        Add(h, n.CellSize);
        Add(h, n.GridOrigin);
        Add(h, n.GridWidth);
        Add(h, n.GridHeight);
        return h.GetCurrentHashAsUInt64();
    }

    /// <summary>
    /// Compares bits, not values: the smallest rounding difference in a float changes the hash, and
    /// so does 0 against -0.
    /// </summary>
    private static void Add<T>(Hash h, T value) where T : unmanaged => h.Append(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(ref value)));

    private static void Text(Hash h, string s) => h.Append(MemoryMarshal.AsBytes(s.AsSpan()));

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    // FNV-1a over 64 bits, eight bytes a step where it can: enough to tell two builds apart.
    private sealed class Hash
    {
        private ulong h = 14695981039346656037UL;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            // The cast keeps whole words only and the second loop takes the rest byte by byte: 13
            // bytes make one word and five single steps from index 8. Words restart with each
            // call, so joining two appends into one can change the hash of the same bytes.
            var words = MemoryMarshal.Cast<byte, ulong>(bytes);
            foreach (var w in words) h = (h ^ w) * 1099511628211UL;
            for (var i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * 1099511628211UL;
        }

        public ulong GetCurrentHashAsUInt64() => h;
    }
}
