using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// What one camera draws this frame, as culling left it: the opaque draws front to back (grouped by
/// material and mesh within distance bands, so that equal draws sit together for batching), the
/// transparent draws back to front, the lamps that light the view and the particle emitters in it.
/// </summary>
public sealed class CameraView
{
    private readonly List<Light> lamps = new();
    private readonly List<ParticleEmitter> emitters = new();

    public Camera Camera { get; internal set; } = null!;

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Vector3 Eye { get; internal set; }

    public Frustum Frustum { get; internal set; }

    public DrawList Opaque { get; } = new();

    public DrawList Transparent { get; } = new();

    /// <summary>The point and spot lamps that reach into the view, nearest to the camera first.</summary>
    public IReadOnlyList<Light> Lamps => lamps;

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Renderers that the view's culling left out (frustum, layer or distance).</summary>
    public int Culled { get; internal set; }

    internal List<Light> LampList => lamps;

    internal List<ParticleEmitter> EmitterList => emitters;

    internal void Clear()
    {
        Opaque.Clear();
        Transparent.Clear();
        lamps.Clear();
        emitters.Clear();
        Culled = 0;
    }
}
