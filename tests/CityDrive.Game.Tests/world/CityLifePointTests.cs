using System.Numerics;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

public class CityLifePointTests
{
    [Fact]
    public void A_point_keeps_its_own_collider_as_a_trigger_or_gets_a_small_trigger_sphere()
    {
        TestEngine.Reset();
        var boxed = new SceneObject("crossing point");
        var box = boxed.Attach<ColliderBox>();
        boxed.Attach<CityLifePoint>();
        var bare = new SceneObject("spawn point");
        bare.Transform.Position = new Vector3(4f, 0f, 0f);
        bare.Attach<CityLifePoint>();

        Assert.True(box.IsTrigger);
        Assert.Single(boxed.GetAll<Collider>());
        var sphere = Assert.IsType<ColliderSphere>(Assert.Single(bare.GetAll<Collider>()));
        Assert.Equal(0.1f, sphere.Radius);
        Assert.True(sphere.IsTrigger);

        // Found by an overlap query on its layer, triggers included.
        Engine.Loop.RunFrame(1.0 / 60);
        var found = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(4f, 0f, 0.5f), 1f, found);
        Assert.Contains(sphere, found);
    }

    [Fact]
    public void The_points_round_the_camera_are_those_an_overlap_with_triggers_would_find_on_the_layer()
    {
        TestEngine.Reset();
        const int layer = 14;
        var points = new List<CityLifePoint>();
        CityLifePoint Point(float x, int onLayer = layer)
        {
            var o = new SceneObject("point") { Layer = onLayer };
            o.Transform.Position = new Vector3(x, 0f, 0f);
            var p = o.Attach<CityLifePoint>();
            points.Add(p);
            return p;
        }
        var near = Point(10f);
        // Its 0.1 m sphere reaches into the ball of 50 m.
        var edge = Point(50.05f);
        Point(50.2f);
        Point(20f, onLayer: 15);
        // The query meets colliders: a point whose marker alone is off is still one.
        var markerOff = Point(-30f);
        markerOff.Enabled = false;
        var colliderOff = Point(-20f);
        colliderOff.Get<Collider>()!.Enabled = false;
        var switchedOff = Point(5f);
        switchedOff.SceneObject.SetLive(false);
        var gone = Point(6f);
        gone.SceneObject.Destroy();
        Engine.Loop.RunFrame(1.0 / 60);
        var back = Point(-5f);

        var found = new List<CityLifePoint>();
        CityLifePoint.FindInSphere(Vector3.Zero, 50f, 1 << layer, found);
        Assert.Equal(new HashSet<CityLifePoint> { near, edge, markerOff, back }, found.ToHashSet());
        Assert.Equal(4, found.Count);

        // One switched on again is found again; the physics query agrees on the same ball.
        switchedOff.SceneObject.SetLive(true);
        CityLifePoint.FindInSphere(Vector3.Zero, 50f, 1 << layer, found);
        Engine.Loop.RunFrame(1.0 / 60);
        var colliders = new List<Collider>();
        Engine.Physics.OverlapSphere(Vector3.Zero, 50f, colliders, 1 << layer);
        Assert.Equal(colliders.Select(c => c.Get<CityLifePoint>()!).ToHashSet(), found.ToHashSet());
        Assert.Contains(switchedOff, found);

        // A fresh engine leaves the old one's objects undestroyed: none of them is found any more.
        TestEngine.Reset();
        CityLifePoint.FindInSphere(Vector3.Zero, 50f, 1 << layer, found);
        Assert.Empty(found);
    }
}
