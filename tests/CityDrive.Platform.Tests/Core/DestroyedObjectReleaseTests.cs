using System.Numerics;
using System.Runtime.CompilerServices;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;
using CityDrive.Platform.Tests.Navigation;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Core;

/// <summary>
/// The engine's worlds outlive every scene, so whatever they keep for reuse (pooled contact and trigger
/// pairs, the shared collision, the neighbour grids) must let go of destroyed objects: one held
/// reference keeps a whole unloaded scene alive through its parents.
/// </summary>
public class DestroyedObjectReleaseTests
{
    [Fact]
    public void Colliders_that_touched_and_overlapped_are_collected_once_destroyed()
    {
        Reset();
        BoxGround();
        var gone = TouchThenDestroy();
        Steps(3);
        AssertCollected(gone);
    }

    [Fact]
    public void An_agent_that_steered_is_collected_once_destroyed()
    {
        Engine.Reset();
        NavigationWorld.Current.SetMesh(NavGrid.Build("SSSSSS", "S.....", "S....."));
        var gone = SteerThenDestroy();
        Engine.Loop.RunFrames(3);
        AssertCollected(gone);
    }

    // Made in methods of their own, so no local of the test keeps them.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] TouchThenDestroy()
    {
        var ball = Sphere(new Vector3(0f, 0.45f, 0f), 0.5f);
        var zone = TriggerZone(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 3f, 3f));
        Steps(5);
        Assert.NotEqual(0, Engine.Physics.Contacts.PairCount);
        Assert.NotEqual(0, Engine.Physics.Triggers.PairCount);
        ball.SceneObject.Destroy();
        zone.SceneObject.Destroy();
        return [new WeakReference(ball.SceneObject), new WeakReference(zone.SceneObject)];
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference[] SteerThenDestroy()
    {
        var o = new SceneObject("walker");
        o.Transform.Position = NavGrid.At(0, 2);
        var agent = o.Attach<NavigationAgent>();
        agent.speed = 2f;
        Assert.True(agent.HeadFor(NavGrid.At(5, 0)));
        Engine.Loop.RunFrames(10);
        o.Destroy();
        return [new WeakReference(o)];
    }

    private static void AssertCollected(WeakReference[] gone)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (var i = 0; i < gone.Length; i++) Assert.False(gone[i].IsAlive, $"destroyed object {i} is still held");
    }
}
