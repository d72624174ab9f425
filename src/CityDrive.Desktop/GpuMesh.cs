using System.Numerics;
using CityDrive.Platform.Core;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;
using Mesh = CityDrive.Platform.Rendering.Mesh;

namespace CityDrive.Desktop;

/// <summary>
/// A mesh's geometry in video memory: one vertex array with the positions, texture coordinates, normals
/// and colours at the library's attribute slots (0, 1, 2, 3), the shared per-instance matrices at slots
/// 10 to 13, and an index buffer of 16-bit indices (32-bit for meshes past 65 535 vertices).
/// </summary>
internal sealed unsafe class GpuMesh
{
    private uint vao;
    private uint positions;
    private uint uvs;
    private uint normals;
    private uint colors;
    private uint indices;
    private int[] subStart = Array.Empty<int>();
    private int[] subCount = Array.Empty<int>();
    private bool wide;
    private static bool warnedWide;

    public GpuMesh(Mesh mesh, InstanceBuffer instances) => Upload(mesh, instances);

    /// <summary>The mesh version the video memory holds.</summary>
    public int Version { get; private set; }

    /// <summary>The frame it was last drawn in; unused meshes are let go.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>The scene load that listed it, or 0 when it was first drawn without one.</summary>
    public int LoadGeneration { get; set; }

    public int TriangleCount { get; private set; }

    public void Upload(Mesh mesh, InstanceBuffer instances)
    {
        var sameShape = vao != 0 && mesh.VertexCount * sizeof(Vector3) == positionsBytes && mesh.Indices.Length == indexCount;
        Version = mesh.Version;
        var n = mesh.VertexCount;
        if (sameShape)
        {
            // Same sizes (a rope, a sprite): refresh the buffers in place.
            fixed (Vector3* p = mesh.Positions) Rlgl.UpdateVertexBuffer(positions, p, n * sizeof(Vector3), 0);
            fixed (Vector3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(normals, p, n * sizeof(Vector3), 0);
            if (mesh.Uvs != null) fixed (Vector2* p = mesh.Uvs) Rlgl.UpdateVertexBuffer(uvs, p, n * sizeof(Vector2), 0);
            if (mesh.Colors != null) fixed (Color* p = mesh.Colors) Rlgl.UpdateVertexBuffer(colors, p, n * sizeof(Color), 0);
            if (wide)
            {
                fixed (int* p = mesh.Indices) Rlgl.UpdateVertexBufferElements(indices, p, indexCount * sizeof(int), 0);
            }
            else
            {
                if (scratch.Length != indexCount) scratch = new ushort[indexCount];
                for (var i = 0; i < scratch.Length; i++) scratch[i] = (ushort)mesh.Indices[i];
                fixed (ushort* p = scratch) Rlgl.UpdateVertexBufferElements(indices, p, indexCount * sizeof(ushort), 0);
            }
            ReadSubMeshes(mesh);
            return;
        }
        Release();
        var colorData = mesh.Colors ?? Fill(n, Color.White);
        var uvData = mesh.Uvs ?? new Vector2[n];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = mesh.Positions) positions = Attribute(0, 3, p, n * sizeof(Vector3));
        fixed (Vector2* p = uvData) uvs = Attribute(1, 2, p, n * sizeof(Vector2));
        fixed (Vector3* p = mesh.Normals) normals = Attribute(2, 3, p, n * sizeof(Vector3));
        fixed (Color* p = colorData) colors = Attribute(3, 4, p, n * sizeof(Color));
        positionsBytes = n * sizeof(Vector3);
        indexCount = mesh.Indices.Length;
        wide = n > ushort.MaxValue;
        if (wide)
        {
            fixed (int* p = mesh.Indices) indices = Rlgl.LoadVertexBufferElement(p, mesh.Indices.Length * sizeof(int), true);
        }
        else
        {
            var small = new ushort[mesh.Indices.Length];
            for (var i = 0; i < small.Length; i++) small[i] = (ushort)mesh.Indices[i];
            fixed (ushort* p = small) indices = Rlgl.LoadVertexBufferElement(p, small.Length * sizeof(ushort), true);
        }
        instances.Bind();
        Rlgl.DisableVertexArray();
        ReadSubMeshes(mesh);
        TriangleCount = mesh.TriangleCount;
    }

    private int positionsBytes;
    private int indexCount;
    private ushort[] scratch = Array.Empty<ushort>();

    public int SubMeshTriangles(int subMesh) => (uint)subMesh < (uint)subCount.Length ? subCount[subMesh] / 3 : 0;

    /// <summary>Binds the vertex array for the draws that follow.</summary>
    public void Bind() => Rlgl.EnableVertexArray(vao);

    /// <summary>Draws sub-mesh <paramref name="subMesh"/> of the bound array, once or as <paramref name="instanceCount"/> instances.</summary>
    public void Draw(int subMesh, int instanceCount)
    {
        if ((uint)subMesh >= (uint)subStart.Length) return;
        var start = subStart[subMesh];
        var count = subCount[subMesh];
        if (count == 0) return;
        if (wide)
        {
            if (!Gl.HasWideIndices)
            {
                if (!warnedWide) Log.Warning("A mesh of more than 65,535 vertices cannot be drawn by this build of the drawing library");
                warnedWide = true;
                return;
            }
            Gl.DrawWide(start, count, instanceCount);
        }
        else if (instanceCount <= 1)
        {
            Rlgl.DrawVertexArrayElements(start, count, null);
        }
        else
        {
            Rlgl.DrawVertexArrayElementsInstanced(start, count, null, instanceCount);
        }
    }

    public void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(normals);
        Rlgl.UnloadVertexBuffer(colors);
        Rlgl.UnloadVertexBuffer(uvs);
        Rlgl.UnloadVertexBuffer(indices);
        vao = 0;
    }

    private void ReadSubMeshes(Mesh mesh)
    {
        var count = mesh.SubMeshCount;
        if (subStart.Length != count)
        {
            subStart = new int[count];
            subCount = new int[count];
        }
        for (var s = 0; s < count; s++)
        {
            var run = mesh.GetSubMesh(s);
            subStart[s] = run.IndexStart;
            subCount[s] = run.IndexCount;
        }
    }

    private static uint Attribute(uint slot, int components, void* data, int bytes)
    {
        var vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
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
}
