using System.Numerics;
using System.Runtime.InteropServices;
using CityDrive.Platform.Rendering;
using Mesh = CityDrive.Platform.Rendering.Mesh;

namespace CityDrive.Desktop;

/// <summary>
/// Which shadow casters stand still, and which of them each cascade's static depth holds. A caster is
/// settled once its pose and mesh have not changed for <see cref="SettleFrames"/> frames; only settled
/// casters go into a static depth, and everything else is drawn over it every frame. A cascade's static
/// depth is out of date when a caster it holds moves, changes its mesh or leaves the scene, or when many
/// settled casters wait outside it (the city coming into reach as the car drives on).
/// </summary>
internal sealed class ShadowCasterLayers
{
    /// <summary>Frames a caster must keep still before it counts as static.</summary>
    public const int SettleFrames = 30;

    /// <summary>Settled casters a cascade may draw every frame before its static depth is drawn again with them.</summary>
    public const int WaitingLimit = 16;

    private readonly Dictionary<Renderer, CasterState> states = new(ReferenceEqualityComparer.Instance);
    private readonly List<Held>[] held;
    private readonly int[] waiting;

    public ShadowCasterLayers(int cascades)
    {
        held = new List<Held>[cascades];
        for (var c = 0; c < cascades; c++) held[c] = new List<Held>(512);
        waiting = new int[cascades];
    }

    /// <summary>Casters cascade <paramref name="cascade"/>'s static depth holds.</summary>
    public int HeldCount(int cascade) => held[cascade].Count;

    /// <summary>Makes room for <paramref name="count"/> casters, so that the city coming into reach does not grow the table.</summary>
    public void Reserve(int count) => states.EnsureCapacity(count);

    /// <summary>Forgets every caster (a new scene): the static depths are then out of date.</summary>
    public void Clear()
    {
        states.Clear();
        for (var c = 0; c < held.Length; c++)
        {
            held[c].Clear();
            waiting[c] = 0;
        }
    }

    /// <summary>Notes the frame's casters: who kept still and who moved.</summary>
    public void Update(IReadOnlyList<Renderer> casters)
    {
        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            var mesh = r.DrawnMesh;
            var version = mesh?.Version ?? 0;
            ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(states, r, out var known);
            if (known && s.Mesh == mesh && s.Version == version && Still(s.Matrix, r.FrameMatrix))
            {
                if (s.Still < SettleFrames) s.Still++;
                continue;
            }
            s.Matrix = r.FrameMatrix;
            s.Mesh = mesh;
            s.Version = version;
            s.Still = 0;
        }
    }

    /// <summary>Whether <paramref name="r"/> has kept still long enough to go into a static depth.</summary>
    public bool IsSettled(Renderer r) => states.TryGetValue(r, out var s) && s.Still >= SettleFrames;

    /// <summary>Whether cascade <paramref name="cascade"/>'s static depth holds <paramref name="r"/>.</summary>
    public bool IsHeld(int cascade, Renderer r) => states.TryGetValue(r, out var s) && (s.HeldIn & (1 << cascade)) != 0;

    /// <summary>
    /// Whether cascade <paramref name="cascade"/>'s static depth is still right: none of the casters it
    /// holds moved, changed or left, and not too many settled casters wait outside it.
    /// </summary>
    public bool IsCurrent(int cascade)
    {
        if (waiting[cascade] > WaitingLimit) return false;
        var list = held[cascade];
        for (var i = 0; i < list.Count; i++)
        {
            var h = list[i];
            var r = h.Renderer;
            if (r.IsDestroyed || !r.IsRegistered || !r.IsRunning || !r.CastShadows) return false;
            var mesh = r.DrawnMesh;
            if (mesh != h.Mesh || (mesh?.Version ?? 0) != h.Version || !Still(h.Matrix, r.FrameMatrix)) return false;
        }
        return true;
    }

    /// <summary>Starts drawing cascade <paramref name="cascade"/>'s static depth afresh.</summary>
    public void BeginHolding(int cascade)
    {
        var list = held[cascade];
        var bit = 1 << cascade;
        for (var i = 0; i < list.Count; i++)
        {
            ref var s = ref CollectionsMarshal.GetValueRefOrNullRef(states, list[i].Renderer);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref s)) s.HeldIn &= ~bit;
        }
        list.Clear();
        waiting[cascade] = 0;
    }

    /// <summary>Records that cascade <paramref name="cascade"/>'s static depth now holds <paramref name="r"/> as it is.</summary>
    public void Hold(int cascade, Renderer r)
    {
        ref var s = ref CollectionsMarshal.GetValueRefOrNullRef(states, r);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref s)) return;
        s.HeldIn |= 1 << cascade;
        var mesh = r.DrawnMesh;
        held[cascade].Add(new Held(r, r.FrameMatrix, mesh, mesh?.Version ?? 0));
    }

    /// <summary>How many settled casters cascade <paramref name="cascade"/> drew over its static depth this frame.</summary>
    public void ReportWaiting(int cascade, int count) => waiting[cascade] = count;

    /// <summary>
    /// Whether a pose is still the one noted: within a millimetre and a few hundredths of a degree, as a
    /// parked car's body sways on its springs, far below a texel of the sharpest cascade.
    /// </summary>
    internal static bool Still(in Matrix4x4 noted, in Matrix4x4 now)
    {
        const float Move = 1e-3f;
        const float Turn = 5e-4f;
        return MathF.Abs(noted.M41 - now.M41) <= Move && MathF.Abs(noted.M42 - now.M42) <= Move && MathF.Abs(noted.M43 - now.M43) <= Move &&
               MathF.Abs(noted.M11 - now.M11) <= Turn && MathF.Abs(noted.M12 - now.M12) <= Turn && MathF.Abs(noted.M13 - now.M13) <= Turn &&
               MathF.Abs(noted.M21 - now.M21) <= Turn && MathF.Abs(noted.M22 - now.M22) <= Turn && MathF.Abs(noted.M23 - now.M23) <= Turn &&
               MathF.Abs(noted.M31 - now.M31) <= Turn && MathF.Abs(noted.M32 - now.M32) <= Turn && MathF.Abs(noted.M33 - now.M33) <= Turn;
    }

    private struct CasterState
    {
        public Matrix4x4 Matrix;
        public Mesh? Mesh;
        public int Version;
        public int Still;
        public int HeldIn;
    }

    private readonly record struct Held(Renderer Renderer, Matrix4x4 Matrix, Mesh? Mesh, int Version);
}
