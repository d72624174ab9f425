using System.Numerics;
using CityDrive.Platform.Core;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;
using Mesh = CityDrive.Platform.Rendering.Mesh;
using PositionGrid = CityDrive.Platform.Rendering.PositionGrid;

namespace CityDrive.Desktop;

/// <summary>
/// A mesh's geometry in video memory: one vertex array with the positions, texture coordinates, normals
/// and colours at the library's attribute slots (0, 1, 2, 3), the shared per-instance matrices at slots
/// 10 to 13, and an index buffer of 16-bit indices (32-bit for meshes past 65 535 vertices).
/// Normals go up as ten bits a component and colours in 0..1 as four bytes; a mesh without texture
/// coordinates or colours gets no buffer for them, and the shader reads a constant (0, 0 and white).
/// A mesh that keeps its positions on a grid sends them as three 16-bit counts (6 bytes a vertex instead
/// of 12) with the grid's origin and step at slots 14 and 15, read by every instance alike; the shaders
/// turn the counts back into the grid's points. Without a grid those slots read their constant, whose
/// w of 1 tells the shaders the positions are floats.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private uint vao;
    private uint positions;
    private uint gridDecode;
    private uint uvs;
    private uint normals;
    private uint colors;
    private uint indices;
    private int[] subStart = Array.Empty<int>();
    private int[] subCount = Array.Empty<int>();
    private bool wide;
    private static bool warnedWide;

    public GpuMesh(Mesh mesh, InstanceBuffer instances, UploadScratch scratch) => Upload(mesh, instances, scratch);

    private GpuMesh()
    {
    }

    /// <summary>A mesh with nothing in video memory: binding it and drawing it do nothing.</summary>
    public static GpuMesh CreateEmpty() => new();

    /// <summary>The mesh version the video memory holds.</summary>
    public int Version { get; private set; }

    /// <summary>The frame it was last drawn in; unused meshes are let go.</summary>
    public int LastUsedFrame { get; set; }

    /// <summary>The scene load that listed it, or 0 when it was first drawn without one.</summary>
    public int LoadGeneration { get; set; }

    public int TriangleCount { get; private set; }

    /// <summary>What its buffers take in video memory.</summary>
    public long Bytes { get; private set; }

    /// <summary>What the white colours and zero coordinates it was given would have taken there.</summary>
    public long SparedBytes { get; private set; }

    public void Upload(Mesh mesh, InstanceBuffer instances, UploadScratch scratch)
    {
        // Same sizes and the same attributes in the same formats (a rope, a sprite): refresh in place.
        // A mesh that keeps its colours as bytes hands them over as they are; reading its Colors would unpack them.
        var kept = mesh.ByteColors;
        // Colours that are all white, or coordinates all at zero, read exactly as the constant a mesh without
        // them gets (see Bind): no buffer is made for them, which spares the driver's memory for most props.
        var uvsNeeded = mesh.Uvs is { } given && !AllZero(given);
        var colorsNeeded = mesh.HasColors && !(kept != null ? AllWhite(kept) : AllWhite(mesh.Colors!));
        // Grid meshes are sealed, so they are only ever laid out anew.
        var sameShape = vao != 0 && !onGrid && !mesh.HasGridPositions && mesh.VertexCount * sizeof(Vector3) == positionsBytes && mesh.IndexCount == indexCount
            && hasUvs == uvsNeeded && hasColors == colorsNeeded
            && (!colorsNeeded || byteColors == (kept != null || FitsBytes(mesh.Colors!)));
        Version = mesh.Version;
        var n = mesh.VertexCount;
        if (sameShape)
        {
            fixed (Vector3* p = mesh.Positions) Rlgl.UpdateVertexBuffer(positions, p, n * sizeof(Vector3), 0);
            var packedNormals = mesh.PackedNormals ?? PackNormals(mesh.Normals, n, scratch);
            fixed (uint* p = packedNormals) Rlgl.UpdateVertexBuffer(normals, p, n * sizeof(uint), 0);
            if (uvsNeeded) fixed (Vector2* p = mesh.Uvs) Rlgl.UpdateVertexBuffer(uvs, p, n * sizeof(Vector2), 0);
            if (colorsNeeded && byteColors)
            {
                var packed = kept ?? PackColors(mesh.Colors!, scratch);
                fixed (uint* p = packed) Rlgl.UpdateVertexBuffer(colors, p, n * sizeof(uint), 0);
            }
            else if (colorsNeeded)
            {
                fixed (Color* p = mesh.Colors) Rlgl.UpdateVertexBuffer(colors, p, n * sizeof(Color), 0);
            }
            if (wide)
            {
                fixed (int* p = mesh.Indices) Rlgl.UpdateVertexBufferElements(indices, p, indexCount * sizeof(int), 0);
            }
            else
            {
                var small = NarrowIndices(mesh, scratch);
                fixed (ushort* p = small) Rlgl.UpdateVertexBufferElements(indices, p, indexCount * sizeof(ushort), 0);
            }
            ReadSubMeshes(mesh);
            return;
        }
        Release();
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var counts = mesh.GridPositions;
        onGrid = counts != null;
        if (counts != null)
        {
            fixed (ushort* p = counts) positions = Attribute(0, 3, Gl.UnsignedShort, false, p, n * 3 * sizeof(ushort));
            gridDecode = GridDecode(mesh.Grid);
        }
        else
        {
            fixed (Vector3* p = mesh.Positions) positions = Attribute(0, 3, Rlgl.FLOAT, false, p, n * sizeof(Vector3));
        }
        hasUvs = uvsNeeded;
        if (hasUvs) fixed (Vector2* p = mesh.Uvs) uvs = Attribute(1, 2, Rlgl.FLOAT, false, p, n * sizeof(Vector2));
        var normalBits = mesh.PackedNormals ?? PackNormals(mesh.Normals, n, scratch);
        // Ten bits a component turn a normal by under a tenth of a degree; the shader normalizes it again.
        fixed (uint* p = normalBits) normals = Attribute(2, 4, PackedSigned, true, p, n * sizeof(uint));
        hasColors = colorsNeeded;
        byteColors = hasColors && (kept != null || FitsBytes(mesh.Colors!));
        if (byteColors)
        {
            var packed = kept ?? PackColors(mesh.Colors!, scratch);
            fixed (uint* p = packed) colors = Attribute(3, 4, UnsignedByte, true, p, n * sizeof(uint));
        }
        else if (hasColors)
        {
            fixed (Color* p = mesh.Colors) colors = Attribute(3, 4, Rlgl.FLOAT, false, p, n * sizeof(Color));
        }
        positionsBytes = n * (onGrid ? 3 * sizeof(ushort) : sizeof(Vector3));
        indexCount = mesh.IndexCount;
        wide = n > ushort.MaxValue;
        if (wide)
        {
            fixed (int* p = mesh.Indices) indices = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(int), true);
        }
        else
        {
            var small = NarrowIndices(mesh, scratch);
            fixed (ushort* p = small) indices = Rlgl.LoadVertexBufferElement(p, indexCount * sizeof(ushort), true);
        }
        instances.Bind();
        Rlgl.DisableVertexArray();
        ReadSubMeshes(mesh);
        TriangleCount = mesh.TriangleCount;
        Bytes = positionsBytes + (onGrid ? GridDecodeBytes : 0) + (long)n * (sizeof(uint) + (hasUvs ? sizeof(Vector2) : 0) + (byteColors ? sizeof(uint) : hasColors ? sizeof(Color) : 0))
            + (long)indexCount * (wide ? sizeof(int) : sizeof(ushort));
        SparedBytes = (long)n * ((mesh.Uvs != null && !hasUvs ? sizeof(Vector2) : 0) + (mesh.HasColors && !hasColors ? (kept != null || FitsBytes(mesh.Colors!) ? sizeof(uint) : sizeof(Color)) : 0));
    }

    private int positionsBytes;
    private bool onGrid;
    private int indexCount;
    private bool hasUvs;
    private bool hasColors;
    private bool byteColors;
    private const int UnsignedByte = 0x1401;
    private const uint GridOriginLocation = 14;
    private const uint GridStepLocation = 15;
    private const int GridDecodeBytes = 2 * 4 * sizeof(float);
    private const int PackedSigned = 0x8D9F;
    private const int Vec2Attribute = 1;
    private const int Vec4Attribute = 3;

    public int SubMeshTriangles(int subMesh) => (uint)subMesh < (uint)subCount.Length ? subCount[subMesh] / 3 : 0;

    // Whether the context's current texture coordinate and colour are known to be the ones a mesh without
    // them reads; setting them again makes the driver check its vertex state anew at the next draw.
    private static bool uvDefaultSet;
    private static bool colorDefaultSet;
    private static bool gridDefaultSet;

    /// <summary>Forgets the current attribute values noted; called as each frame begins, as anything may set them between frames.</summary>
    public static void ForgetAttributeDefaults() => uvDefaultSet = colorDefaultSet = gridDefaultSet = false;

    /// <summary>Binds the vertex array for the draws that follow.</summary>
    public void Bind()
    {
        if (vao == 0) return;
        Rlgl.EnableVertexArray(vao);
        // A missing attribute reads the context's current value, which is not part of the vertex array:
        // it must hold this value for each mesh that lacks one.
        if (!hasUvs && !uvDefaultSet)
        {
            var zero = Vector2.Zero;
            Rlgl.SetVertexAttributeDefault(1, &zero, Vec2Attribute, 2);
            uvDefaultSet = true;
        }
        if (!hasColors && !colorDefaultSet)
        {
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, Vec4Attribute, 4);
            colorDefaultSet = true;
        }
        if (!onGrid && !gridDefaultSet)
        {
            var floats = new Vector4(0f, 0f, 0f, 1f);
            Rlgl.SetVertexAttributeDefault((int)GridStepLocation, &floats, Vec4Attribute, 4);
            gridDefaultSet = true;
        }
    }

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
        if (colors != 0) Rlgl.UnloadVertexBuffer(colors);
        if (uvs != 0) Rlgl.UnloadVertexBuffer(uvs);
        if (gridDecode != 0) Rlgl.UnloadVertexBuffer(gridDecode);
        Rlgl.UnloadVertexBuffer(indices);
        vao = colors = uvs = gridDecode = 0;
        onGrid = false;
        Bytes = SparedBytes = 0;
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

    // The grid's origin and step, each with a w of 0, as two attributes every instance reads from one element:
    // no draw has more instances than the divisor.
    private static uint GridDecode(PositionGrid grid)
    {
        var decode = stackalloc Vector4[2];
        decode[0] = new Vector4(grid.Origin, 0f);
        decode[1] = new Vector4(grid.Step, 0f);
        var vbo = Rlgl.LoadVertexBuffer(decode, GridDecodeBytes, false);
        Rlgl.SetVertexAttribute(GridOriginLocation, 4, Rlgl.FLOAT, false, GridDecodeBytes, 0);
        Rlgl.EnableVertexAttribute(GridOriginLocation);
        Rlgl.SetVertexAttributeDivisor(GridOriginLocation, InstanceBuffer.Capacity);
        Rlgl.SetVertexAttribute(GridStepLocation, 4, Rlgl.FLOAT, false, GridDecodeBytes, GridDecodeBytes / 2);
        Rlgl.EnableVertexAttribute(GridStepLocation);
        Rlgl.SetVertexAttributeDivisor(GridStepLocation, InstanceBuffer.Capacity);
        return vbo;
    }

    private static uint Attribute(uint slot, int components, int type, bool normalized, void* data, int bytes)
    {
        var vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute(slot, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return vbo;
    }

    /// <summary>
    /// The first <paramref name="count"/> normals as signed ten-bit x, y, z from the low bits up, made unit
    /// length first so that no component is clipped, in the cache's second scratch buffer.
    /// </summary>
    internal static uint[] PackNormals(Vector3[] normals, int count, UploadScratch scratch)
    {
        var packed = scratch.Normals(count);
        var known = Math.Min(count, normals.Length);
        for (var i = 0; i < known; i++) packed[i] = Mesh.PackNormal(normals[i]);
        Array.Clear(packed, known, count - known);
        return packed;
    }


    /// <summary>
    /// The indices as 16 bits: those of a mesh that keeps them so as they are (reading its Indices would
    /// widen them), else narrowed into the cache's scratch buffer.
    /// </summary>
    private static ushort[] NarrowIndices(Mesh mesh, UploadScratch scratch)
    {
        var kept = mesh.ShortIndices;
        if (kept != null) return kept;
        var source = mesh.Indices;
        var small = scratch.Shorts(source.Length);
        for (var i = 0; i < source.Length; i++) small[i] = (ushort)source[i];
        return small;
    }

    /// <summary>Whether every coordinate is (0, 0), what the shader reads for a mesh without any.</summary>
    internal static bool AllZero(Vector2[] uvs)
    {
        foreach (var uv in uvs)
            if (uv.X != 0f || uv.Y != 0f) return false;
        return true;
    }

    /// <summary>Whether every colour is opaque white, what the shader reads for a mesh without colours.</summary>
    internal static bool AllWhite(Color[] colors)
    {
        foreach (var c in colors)
            if (c.r != 1f || c.g != 1f || c.b != 1f || c.a != 1f) return false;
        return true;
    }

    /// <summary>Whether every packed colour is opaque white (four bytes of 255).</summary>
    internal static bool AllWhite(uint[] packed)
    {
        foreach (var c in packed)
            if (c != uint.MaxValue) return false;
        return true;
    }

    /// <summary>Whether every channel lies in 0..1, so four bytes keep the colours as the shader reads them.</summary>
    internal static bool FitsBytes(Color[] colors)
    {
        foreach (var c in colors)
            if (!Mesh.FitsBytes(c)) return false;
        return true;
    }

    /// <summary>The colours as red, green, blue, alpha bytes in memory order, in the cache's scratch buffer.</summary>
    internal static uint[] PackColors(Color[] colors, UploadScratch scratch)
    {
        var packed = scratch.Words(colors.Length);
        for (var i = 0; i < colors.Length; i++) packed[i] = Mesh.PackBytes(colors[i]);
        return packed;
    }
}
