using System.Numerics;

namespace CityDrive.Platform.Rendering;

/// <summary>
/// What one camera draws this frame, as culling left it: the opaque draws front to back (grouped by
/// material and mesh within distance bands, so that equal draws sit together for batching), the
/// transparent draws back to front, the lamps that light the view and the particle emitters in it.
/// </summary>
public sealed class CameraView
{
    // Sized for the most lamps a view keeps: the first night drive past many lamps must not grow it.
    private readonly List<Light> lamps = new(RenderQuality.MaxLampCandidates);
    private readonly Vector4[] spheres = new Vector4[RenderQuality.MaxLampCandidates];
    private readonly List<ParticleEmitter> emitters = new();

    public Camera Camera { get; internal set; } = null!;

    public Matrix4x4 View { get; internal set; }

    public Matrix4x4 Projection { get; internal set; }

    public Vector3 Eye { get; internal set; }

    public Frustum Frustum { get; internal set; }

    public DrawList Opaque { get; } = new();

    public DrawList Transparent { get; } = new();

    /// <summary>The point and spot lamps that reach into the view, nearest to the camera first (up to <see cref="RenderQuality.MaxLampCandidates"/>).</summary>
    public IReadOnlyList<Light> Lamps => lamps;

    /// <summary>
    /// The lamps that light an object with <paramref name="bounds"/>: up to <paramref name="max"/> of
    /// <see cref="Lamps"/> whose reach touches the box, nearest to the object first. Writes their indexes
    /// into <see cref="Lamps"/> to <paramref name="chosen"/> and returns how many.
    /// </summary>
    public int LampsFor(in AxisBox bounds, int max, Span<int> chosen)
    {
        max = Math.Min(Math.Min(max, chosen.Length), RenderQuality.MaxLampSlots);
        if (max <= 0 || bounds.IsEmpty) return 0;
        Span<float> distance = stackalloc float[RenderQuality.MaxLampSlots];
        var count = 0;
        for (var i = 0; i < lamps.Count; i++)
        {
            var s = spheres[i];
            var centre = new Vector3(s.X, s.Y, s.Z);
            var d = Vector3.DistanceSquared(Vector3.Clamp(centre, bounds.Min, bounds.Max), centre);
            if (d >= s.W * s.W) continue;
            // Keep the nearest: insertion into a short sorted list.
            var at = count;
            while (at > 0 && distance[at - 1] > d) at--;
            if (at >= max) continue;
            var last = Math.Min(count, max - 1);
            for (var k = last; k > at; k--)
            {
                chosen[k] = chosen[k - 1];
                distance[k] = distance[k - 1];
            }
            chosen[at] = i;
            distance[at] = d;
            if (count < max) count++;
        }
        return count;
    }

    public IReadOnlyList<ParticleEmitter> Emitters => emitters;

    /// <summary>Renderers that the view's culling left out (frustum, layer or distance).</summary>
    public int Culled { get; internal set; }

    internal List<Light> LampList => lamps;

    internal void CacheLampSpheres()
    {
        for (var i = 0; i < lamps.Count; i++)
        {
            var l = lamps[i];
            spheres[i] = new Vector4(l.Transform.Position, l.Range);
        }
    }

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
