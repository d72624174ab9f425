using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;
using Mesh = CityDrive.Platform.Rendering.Mesh;

namespace CityDrive.Desktop;

/// <summary>
/// A mesh's geometry in video memory: one vertex array per chunk of at most 65 535 vertices, since
/// the library draws with 16-bit indices. Attribute slots follow the library's shader conventions
/// (position 0, texture coordinate 1, normal 2, colour 3).
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int MaxChunkVertices = ushort.MaxValue;

    private readonly List<Chunk> chunks = new();

    public GpuMesh(Mesh mesh) => Upload(mesh);

    /// <summary>The mesh version the video memory holds.</summary>
    public int Version { get; private set; }

    /// <summary>The frame it was last drawn in; unused meshes are let go.</summary>
    public int LastUsedFrame { get; set; }

    public void Upload(Mesh mesh)
    {
        Release();
        Version = mesh.Version;
        var colors = mesh.Colors ?? Fill(mesh.VertexCount, Color.White);
        var uvs = mesh.Uvs ?? new Vector2[mesh.VertexCount];
        if (mesh.VertexCount <= MaxChunkVertices)
        {
            var idx = new ushort[mesh.Indices.Length];
            for (var i = 0; i < idx.Length; i++) idx[i] = (ushort)mesh.Indices[i];
            chunks.Add(UploadChunk(mesh.Positions, mesh.Normals, colors, uvs, idx));
            return;
        }
        SplitAndUpload(mesh, colors, uvs);
    }

    public void Draw()
    {
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            Rlgl.EnableVertexArray(c.Vao);
            Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        foreach (var c in chunks)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            Rlgl.UnloadVertexBuffer(c.Positions);
            Rlgl.UnloadVertexBuffer(c.Normals);
            Rlgl.UnloadVertexBuffer(c.Colors);
            Rlgl.UnloadVertexBuffer(c.Uvs);
            Rlgl.UnloadVertexBuffer(c.Indices);
        }
        chunks.Clear();
    }

    // Big meshes (a city block merged into one) go in pieces: triangles are taken in order and their
    // vertices renumbered per piece.
    private void SplitAndUpload(Mesh mesh, Color[] colors, Vector2[] uvs)
    {
        var remap = new int[mesh.VertexCount];
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var col = new List<Color>();
        var tex = new List<Vector2>();
        var idx = new List<ushort>();
        Array.Fill(remap, -1);
        var source = mesh.Indices;
        for (var t = 0; t + 2 < source.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                if (remap[source[t + k]] < 0) fresh++;
            if (pos.Count + fresh > MaxChunkVertices)
            {
                Flush();
                Array.Fill(remap, -1);
            }
            for (var k = 0; k < 3; k++)
            {
                var v = source[t + k];
                if (remap[v] < 0)
                {
                    remap[v] = pos.Count;
                    pos.Add(mesh.Positions[v]);
                    nrm.Add(mesh.Normals[v]);
                    col.Add(colors[v]);
                    tex.Add(uvs[v]);
                }
                idx.Add((ushort)remap[v]);
            }
        }
        Flush();

        void Flush()
        {
            if (idx.Count == 0) return;
            chunks.Add(UploadChunk(pos.ToArray(), nrm.ToArray(), col.ToArray(), tex.ToArray(), idx.ToArray()));
            pos.Clear();
            nrm.Clear();
            col.Clear();
            tex.Clear();
            idx.Clear();
        }
    }

    private static Chunk UploadChunk(Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] uvs, ushort[] indices)
    {
        var chunk = new Chunk { Vao = Rlgl.LoadVertexArray(), IndexCount = indices.Length };
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (Vector3* p = positions) chunk.Positions = Attribute(0, 3, p, positions.Length * sizeof(Vector3));
        fixed (Vector2* p = uvs) chunk.Uvs = Attribute(1, 2, p, uvs.Length * sizeof(Vector2));
        fixed (Vector3* p = normals) chunk.Normals = Attribute(2, 3, p, normals.Length * sizeof(Vector3));
        fixed (Color* p = colors) chunk.Colors = Attribute(3, 4, p, colors.Length * sizeof(Color));
        fixed (ushort* p = indices) chunk.Indices = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return chunk;
    }

    private static uint Attribute(uint slot, int components, void* data, int bytes)
    {
        var vbo = Rlgl.LoadVertexBuffer(data, bytes, false);
        Rlgl.SetVertexAttribute(slot, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return vbo;
    }

    private static Color[] Fill(int count, Color color)
    {
        var a = new Color[count];
        Array.Fill(a, color);
        return a;
    }

    private struct Chunk
    {
        public uint Vao;
        public uint Positions;
        public uint Normals;
        public uint Colors;
        public uint Uvs;
        public uint Indices;
        public int IndexCount;
    }
}
