using System.Numerics;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// One dynamic vertex buffer of object-to-world matrices that every mesh's vertex array reads as a
/// per-instance attribute: a batch writes its matrices here and draws them in one call. Matrices go in
/// as they are: the rows of our row-vector matrices are the columns GLSL's column-vector mat4 wants.
/// </summary>
internal sealed unsafe class InstanceBuffer
{
    /// <summary>Attribute locations 10 to 13 hold the matrix's four columns in every shader of ours.</summary>
    public const uint Location = 10;

    public const int Capacity = 4096;

    private readonly Matrix4x4[] staging = new Matrix4x4[Capacity];

    public uint Id { get; private set; }

    public int Count { get; private set; }

    public void Load() => Id = Rlgl.LoadVertexBuffer(null, Capacity * sizeof(Matrix4x4), true);

    public void Unload()
    {
        if (Id != 0) Rlgl.UnloadVertexBuffer(Id);
        Id = 0;
    }

    public bool IsFull => Count == Capacity;

    public void Begin() => Count = 0;

    public void Add(in Matrix4x4 m) => staging[Count++] = m;

    /// <summary>Sends the matrices added since <see cref="Begin"/> to video memory.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        fixed (Matrix4x4* p = staging) Rlgl.UpdateVertexBuffer(Id, p, Count * sizeof(Matrix4x4), 0);
    }

    /// <summary>Points the instance attributes of the bound vertex array at this buffer.</summary>
    public void Bind()
    {
        Rlgl.EnableVertexBuffer(Id);
        for (uint k = 0; k < 4; k++)
        {
            Rlgl.SetVertexAttribute(Location + k, 4, Rlgl.FLOAT, false, sizeof(Matrix4x4), (int)(k * 16));
            Rlgl.EnableVertexAttribute(Location + k);
            Rlgl.SetVertexAttributeDivisor(Location + k, 1);
        }
    }
}
