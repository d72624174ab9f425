using System.Numerics;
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
        Ready = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Ready) Log.Error("The {0} shader did not compile; it is not drawn", name);
        return Ready;
    }

    public void Unload()
    {
        if (Ready) Raylib.UnloadShader(shader);
        Ready = false;
        shader = default;
    }

    public void Begin() => Rlgl.EnableShader(shader.Id);

    public static void End() => Rlgl.DisableShader();

    protected int Location(string name) => Raylib.GetShaderLocation(shader, name);

    protected static void Set(int location, in Matrix4x4 m)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));
    }

    /// <summary>A matrix sent as it is: for matrices already in GLSL's order.</summary>
    protected static void SetRaw(int location, in Matrix4x4 m)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, m);
    }

    protected static void Set(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    protected static void Set(int location, int value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);
    }

    protected static void Set(int location, Vector2 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec2, 1);
    }

    protected static void Set(int location, Vector3 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
    }

    protected static void Set(int location, Vector4 value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);
    }

    protected static void Set(int location, ReadOnlySpan<Vector4> values)
    {
        if (location < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(location, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    protected static void Sampler(int location, int unit, uint texture)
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
