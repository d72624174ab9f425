using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.UI;

/// <summary>
/// The triangles of one graphic in its own rectangle's coordinates: positions, texture coordinates
/// and vertex colours, with one texture for the whole mesh. Built when the graphic changes and kept;
/// the graphic's colour and the groups' opacity are multiplied in when it is drawn. Vertices before
/// <see cref="AlphaOnlyCount"/> take only the opacity, not the colour (text outlines and shadows).
/// </summary>
public sealed class UiMesh
{
    private Vector2[] positions = new Vector2[16];
    private Vector2[] uvs = new Vector2[16];
    private uint[] colors = new uint[16];
    private int[] indices = new int[24];

    private ICanvasTexture? texture;
    private int alphaOnlyCount;
    private bool snapQuads;

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    /// <summary>Counts every change, so a draw list knows whether its copy of the drawn mesh still holds.</summary>
    internal int Version { get; private set; }

    public ICanvasTexture? Texture
    {
        get => texture;
        set
        {
            texture = value;
            Version++;
        }
    }

    public int AlphaOnlyCount
    {
        get => alphaOnlyCount;
        set
        {
            alphaOnlyCount = value;
            Version++;
        }
    }

    /// <summary>Whole quads of glyphs that are snapped to screen pixels when drawn upright.</summary>
    public bool SnapQuads
    {
        get => snapQuads;
        set
        {
            snapQuads = value;
            Version++;
        }
    }

    internal ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    internal ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    internal ReadOnlySpan<uint> Colors => colors.AsSpan(0, VertexCount);

    internal ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public Vector2 PositionAt(int index) => positions[index];

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        AlphaOnlyCount = 0;
        SnapQuads = false;
        Texture = null;
        Version++;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color) => AddVertex(position, uv, Pack(color));

    public int AddVertex(Vector2 position, Vector2 uv, uint packedColor)
    {
        if (VertexCount == positions.Length)
        {
            var n = positions.Length * 2;
            Array.Resize(ref positions, n);
            Array.Resize(ref uvs, n);
            Array.Resize(ref colors, n);
        }
        Version++;
        positions[VertexCount] = position;
        uvs[VertexCount] = uv;
        colors[VertexCount] = packedColor;
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        Version++;
        indices[IndexCount++] = a;
        indices[IndexCount++] = b;
        indices[IndexCount++] = c;
    }

    /// <summary>A quad from its lower-left and upper-right corners and their texture coordinates.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint packedColor)
    {
        var i = AddVertex(min, uvMin, packedColor);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), packedColor);
        AddVertex(max, uvMax, packedColor);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), packedColor);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>A quad with a colour at each corner: lower-left, upper-left, upper-right, lower-right.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color bottomLeft, Color topLeft, Color topRight, Color bottomRight)
    {
        var i = AddVertex(min, new Vector2(0f, 1f), bottomLeft);
        AddVertex(new Vector2(min.X, max.Y), Vector2.Zero, topLeft);
        AddVertex(max, new Vector2(1f, 0f), topRight);
        AddVertex(new Vector2(max.X, min.Y), Vector2.One, bottomRight);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>RGBA bytes packed little-end first (red in the lowest byte), as vertex colours are stored.</summary>
    public static uint Pack(Color c)
    {
        c.ToBytes(out var r, out var g, out var b, out var a);
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    public static readonly uint White = 0xFFFFFFFFu;
}
