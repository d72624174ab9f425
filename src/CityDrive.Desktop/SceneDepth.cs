using System.Numerics;

namespace CityDrive.Desktop;

/// <summary>
/// How the main picture keeps depth. Where its buffer is ours and holds floats, depth runs the other way
/// round, 1 at the near plane to 0 at the far one, with clip depth taken as it is: a float's steps shrink
/// towards 0 about as fast as the projection crowds the far distances together there, so a building's
/// window glass a few centimetres proud of its wall stays in front of it at the far cull too, where the
/// usual 24-bit depth with its near plane at 0.1 m parts only about 10 cm. Elsewhere (the window's own
/// buffer, a render texture the library made) depth runs as OpenGL has it, near 0 to far 1. Every pass
/// that draws into or reads the main depth asks this for its projection, comparison and clear; the
/// shadow maps are their own depth and keep OpenGL's way.
/// </summary>
internal sealed class SceneDepth
{
    /// <summary>Whether the pass under way keeps depth the other way round.</summary>
    public bool Reversed { get; private set; }

    /// <summary>
    /// The camera's <paramref name="projection"/> with its depth turned: view depth <paramref name="near"/>
    /// lands at 1 and <paramref name="far"/> at 0, with w still the view depth. Worked out from the planes
    /// rather than from the projection's own depth terms, whose difference from 1 a float barely holds.
    /// </summary>
    public static Matrix4x4 Reverse(in Matrix4x4 projection, float near, float far)
    {
        var m = projection;
        var span = MathF.Max(far - near, 1e-6f);
        m.M13 = 0f;
        m.M23 = 0f;
        m.M33 = -near / span;
        m.M43 = far * near / span;
        return m;
    }

    /// <summary>Starts a pass on a buffer whose depth is in floats (<paramref name="floatDepth"/>) or not.</summary>
    public void Begin(bool floatDepth)
    {
        Reversed = floatDepth && Gl.HasReversedDepth;
        if (!Reversed) return;
        Gl.ClipDepthZeroToOne(true);
        Gl.ClearDepth(0f);
        Gl.DepthFunc(Gl.GreaterOrEqual);
    }

    /// <summary>Leaves the pass with OpenGL's own way, as the interface, the shadow maps and the library expect it.</summary>
    public void End()
    {
        if (!Reversed) return;
        Reversed = false;
        Gl.ClipDepthZeroToOne(false);
        Gl.ClearDepth(1f);
        Gl.DepthFunc(Gl.LessOrEqual);
    }

    /// <summary>The projection the pass draws <paramref name="camera"/>'s <paramref name="projection"/> with.</summary>
    public Matrix4x4 Projection(in Matrix4x4 projection, CityDrive.Platform.Rendering.Camera camera) =>
        Reversed ? Reverse(projection, camera.NearPlane, camera.FarPlane) : projection;

    /// <summary>The depth test that lets through what lies nearer than the buffer, or as near.</summary>
    public int NearerOrEqual => Reversed ? Gl.GreaterOrEqual : Gl.LessOrEqual;

    /// <summary>The depth test that lets through only what lies nearer than the buffer.</summary>
    public int Nearer => Reversed ? Gl.Greater : Gl.Less;

    /// <summary>What the buffer holds at the far plane, and for a point behind the eye.</summary>
    public float Far => Reversed ? 0f : 1f;

    /// <summary>The buffer depth of a point in clip space of this pass's projection.</summary>
    public float BufferDepth(Vector4 clip)
    {
        if (clip.W <= 0f) return Far;
        var z = clip.Z / clip.W;
        return Reversed ? z : z * 0.5f + 0.5f;
    }

    /// <summary>The clip depth (w = 1) that lands at buffer depth <paramref name="depth"/>.</summary>
    public float ClipDepth(float depth) => Reversed ? depth : depth * 2f - 1f;

    /// <summary><paramref name="depth"/> moved <paramref name="hair"/> towards the eye.</summary>
    public float Toward(float depth, float hair) => Reversed ? depth + hair : depth - hair;

    /// <summary>Whether a buffer depth <paramref name="scene"/> lies nearer than <paramref name="depth"/>.</summary>
    public bool InFront(float scene, float depth) => Reversed ? scene > depth : scene < depth;
}
