using System.Numerics;
using CityDrive.Platform.Rendering;
using Raylib_cs;
using Color = CityDrive.Platform.Core.Color;

namespace CityDrive.Desktop;

/// <summary>
/// The billboards of the particle emitters in view, written each frame into one dynamic vertex array as
/// camera-facing quads and drawn in one call per emitter: glowing sparks with the glow family of the
/// surface shader, smoke and steam lit like any surface facing the camera.
/// </summary>
internal sealed unsafe class ParticleBatch
{
    private const int MaxQuads = 4096;

    private readonly Vector3[] positions = new Vector3[MaxQuads * 4];
    private readonly Vector3[] normals = new Vector3[MaxQuads * 4];
    private readonly Vector2[] uvs = new Vector2[MaxQuads * 4];
    private readonly Color[] colors = new Color[MaxQuads * 4];
    private uint vao, positionBuffer, normalBuffer, uvBuffer, colorBuffer, indexBuffer;

    public void Load(InstanceBuffer instances)
    {
        // The particles are quads in order: their indices are the first of the shared run.
        var indices = QuadIndices.Pattern;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vector3* p = positions) positionBuffer = Attribute(0, 3, p, positions.Length * sizeof(Vector3));
        fixed (Vector2* p = uvs) uvBuffer = Attribute(1, 2, p, uvs.Length * sizeof(Vector2));
        fixed (Vector3* p = normals) normalBuffer = Attribute(2, 3, p, normals.Length * sizeof(Vector3));
        fixed (Color* p = colors) colorBuffer = Attribute(3, 4, p, colors.Length * sizeof(Color));
        fixed (ushort* p = indices) indexBuffer = Rlgl.LoadVertexBufferElement(p, MaxQuads * 6 * sizeof(ushort), false);
        instances.Bind();
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        Rlgl.UnloadVertexBuffer(positionBuffer);
        Rlgl.UnloadVertexBuffer(normalBuffer);
        Rlgl.UnloadVertexBuffer(uvBuffer);
        Rlgl.UnloadVertexBuffer(colorBuffer);
        Rlgl.UnloadVertexBuffer(indexBuffer);
        vao = 0;
    }

    /// <summary>Writes the emitter's particles as quads facing the camera; returns the number of quads.</summary>
    public int Fill(ParticleEmitter emitter, Vector3 right, Vector3 up, Vector3 facing)
    {
        var particles = emitter.Particles;
        var n = Math.Min(particles.Length, MaxQuads);
        for (var i = 0; i < n; i++)
        {
            ref readonly var p = ref particles[i];
            var half = emitter.SizeOf(p) * 0.5f;
            var spin = p.Spin * (MathF.PI / 180f);
            var (s, c) = MathF.SinCos(spin);
            var r = (right * c + up * s) * half;
            var u = (up * c - right * s) * half;
            var color = emitter.ColorOf(p);
            var v = i * 4;
            // Seen from the camera with right and up as drawn, these corners run clockwise.
            positions[v] = p.Position - r - u;
            positions[v + 1] = p.Position - r + u;
            positions[v + 2] = p.Position + r + u;
            positions[v + 3] = p.Position + r - u;
            uvs[v] = new Vector2(0f, 0f);
            uvs[v + 1] = new Vector2(0f, 1f);
            uvs[v + 2] = new Vector2(1f, 1f);
            uvs[v + 3] = new Vector2(1f, 0f);
            for (var k = 0; k < 4; k++)
            {
                colors[v + k] = color;
                normals[v + k] = facing;
            }
        }
        if (n == 0) return 0;
        fixed (Vector3* p = positions) Rlgl.UpdateVertexBuffer(positionBuffer, p, n * 4 * sizeof(Vector3), 0);
        fixed (Vector2* p = uvs) Rlgl.UpdateVertexBuffer(uvBuffer, p, n * 4 * sizeof(Vector2), 0);
        fixed (Color* p = colors) Rlgl.UpdateVertexBuffer(colorBuffer, p, n * 4 * sizeof(Color), 0);
        fixed (Vector3* p = normals) Rlgl.UpdateVertexBuffer(normalBuffer, p, n * 4 * sizeof(Vector3), 0);
        return n;
    }

    public void Draw(int quads)
    {
        if (quads == 0) return;
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArrayElements(0, quads * 6, null);
        Rlgl.DisableVertexArray();
    }

    private static uint Attribute(uint slot, int components, void* data, int bytes)
    {
        var vbo = Rlgl.LoadVertexBuffer(data, bytes, true);
        Rlgl.SetVertexAttribute(slot, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(slot);
        return vbo;
    }
}
