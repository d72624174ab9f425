using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Platform.Physics;

/// <summary>
/// Once a frame's fixed steps are done, draws interpolated bodies between their last two fixed-step
/// poses by the share of a fixed step that has passed since the last one. Only the transform (what is
/// drawn) moves; the simulation keeps its own pose.
/// </summary>
internal sealed class BodyInterpolator : IFrameSystem
{
    private readonly PhysicsWorld world;
    private readonly EngineTime time;

    internal BodyInterpolator(PhysicsWorld world, EngineTime time)
    {
        this.world = world;
        this.time = time;
    }

    public void Run()
    {
        if (world.IsDisposed) return;
        var bodies = world.Bodies;
        var any = false;
        for (var i = 0; i < bodies.Count && !any; i++) any = bodies[i].Interpolation == BodyInterpolation.Interpolate;
        if (!any) return;
        var fixedDelta = time.FixedDelta;
        var alpha = fixedDelta > 0f ? Math.Clamp((float)(time.Accumulator / fixedDelta), 0f, 1f) : 1f;
        world.SortByDepth();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Interpolation != BodyInterpolation.Interpolate) continue;
            var pos = Vector3.Lerp(b.PrevPosition, b.CurrPosition, alpha);
            var rot = Quaternion.Slerp(b.PrevRotation, b.CurrRotation, alpha);
            b.Transform.SetPose(pos, rot);
        }
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].Interpolation == BodyInterpolation.Interpolate)
                bodies[i].SyncStamp = PhysicsWorld.ChainStamp(bodies[i].Transform, null);
    }
}
