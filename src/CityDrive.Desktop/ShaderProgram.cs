using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Core;
using Raylib_cs;

namespace CityDrive.Desktop;

/// <summary>
/// A compiled pair of our GLSL 3.30 shaders with its uniform locations looked up once. Matrices are
/// uploaded transposed, so that GLSL's column-vector products give our row-vector products.
/// </summary>
internal unsafe class ShaderProgram
{
    private Shader shader;

    public bool Ready { get; private set; }

    public uint Id => shader.Id;

    protected bool Compile(string name, string vertex, string fragment)
    {
        shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Array.Clear(known);
        Ready = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready) Log.Error("The {0} shader did not compile; it is not drawn", name);
        return Ready;
    }

    public void Unload()
    {
        if (Ready) Raylib.UnloadShader(shader);
        Ready = false;
        shader = default;
        Array.Clear(known);
    }

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public static void End() => Rlgl.DisableShader();

    /// <summary>A uniform's location, with room noted for its value, so that no frame grows the notes.</summary>
    protected int Location(string name)
    {
        var location = Raylib.GetShaderLocation(shader, name);
        if (location >= known.Length) Grow(location);
        return location;
    }

    // What each location of this program last received, as up to sixteen 32-bit words: a program keeps its
    // uniforms between draws and binds, so sending the same value again is driver work for nothing. Every
    // value this program gets goes through here, so what is noted is what the program holds.
    private uint[] sent = Array.Empty<uint>();
    private bool[] known = Array.Empty<bool>();

    /// <summary>Whether <paramref name="value"/> differs from what <paramref name="location"/> holds; notes it if so.</summary>
    private bool Changed(int location, ReadOnlySpan<uint> value)
    {
        if (location >= known.Length) Grow(location);
        var slot = sent.AsSpan(location * 16, value.Length);
        if (known[location] && slot.SequenceEqual(value)) return false;
        value.CopyTo(slot);
        known[location] = true;
        return true;
    }

    private void Grow(int location)
    {
        var size = Math.Max(location + 1, known.Length * 2);
        Array.Resize(ref known, size);
        Array.Resize(ref sent, size * 16);
    }

    private bool Changed<T>(int location, in T value) where T : unmanaged =>
        Changed(location, MemoryMarshal.Cast<T, uint>(new ReadOnlySpan<T>(in value)));

    protected void Set(int location, in Matrix4x4 m)
    {
        if (location < 0) return;
        var t = Matrix4x4.Transpose(m);
        if (Changed(location, t)) Rlgl.SetUniformMatrix(location, t);
    }

    /// <summary>A matrix sent as it is: for matrices already in GLSL's order.</summary>
    protected void SetRaw(int location, in Matrix4x4 m)
    {
        if (location >= 0 && Changed(location, m)) Rlgl.SetUniformMatrix(location, m);
    }

    protected void Set(int location, float value)
    {
        if (location >= 0 && Changed(location, value)) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    protected void Set(int location, int value)
    {
        if (location >= 0 && Changed(location, value)) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    protected void Set(int location, Vector2 value)
    {
        if (location >= 0 && Changed(location, value)) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    protected void Set(int location, Vector3 value)
    {
        if (location >= 0 && Changed(location, value)) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    protected void Set(int location, Vector4 value)
    {
        if (location >= 0 && Changed(location, value)) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    /// <summary>An array from its first element: sent whole each time (the lamps are only sent when they change).</summary>
    protected void Set(int location, ReadOnlySpan<Vector4> values)
    {
        if (location < 0 || values.Length == 0) return;
        // The elements after the first have locations of their own; forget what was noted for them.
        for (var i = location; i < Math.Min(location + values.Length, known.Length); i++) known[i] = false;
        fixed (Vector4* p = values) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    protected void Sampler(int location, int unit, uint texture)
    {
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture);
        if (location >= 0) Set(location, unit);
    }

    /// <summary>Display colour to linear light, with the shaders' gamma of 2.</summary>
    public static Vector3 Linear(CityDrive.Platform.Core.Color c)
    {
        var v = Vector3.Max(new Vector3(c.r, c.g, c.b), Vector3.Zero);
        return v * v;
    }
}
