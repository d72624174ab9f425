/*
 * Checks that a road point hands out the points it was linked to, first when the links are made
 * one by one with LinkTo and then when a whole stretch of road is cloned. Both theories reset the
 * shared engine before building anything, and build their points through one helper that places
 * each on the road point layer. The first theory then looks for the point in two ways: through
 * CityLifePoint's own search, and through a physics overlap query once a frame has run.
 */
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.world;

/// <summary>
/// A road point keeps its successors in one field whatever their number: traffic drives on to the
/// same points in the same order, and the point is still found by the spawner and by its trigger.
/// </summary>
public class TrafficPointTests
{
    private static TrafficPoint Point(SceneObject? parent, float x)
    {
        // Layer, parent and position are set before TrafficPoint is attached, so the component
        // starts out in its final place.
        var o = new SceneObject("road point") { Layer = CityLayers.RoadPoints };
        if (parent != null) o.Transform.SetParent(parent.Transform, keepWorldPose: false);
        o.Transform.Position = new Vector3(x, 0f, 0f);
        return o.Attach<TrafficPoint>();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_point_drives_on_to_its_linked_points_in_order_and_stays_found_by_its_trigger(int successors)
    {
        TestEngine.Reset();
        var from = Point(null, 0f);
        var next = Enumerable.Range(1, successors).Select(i => Point(null, i * 10f)).ToList();
        foreach (var p in next) from.LinkTo(p);

        Assert.Equal(successors, from.NextCount);
        Assert.Equal(next, Enumerable.Range(0, from.NextCount).Select(from.NextAt));
        Assert.Equal(successors > 0, from.HasNextPoint);
        Assert.Same(next.FirstOrDefault(), from.NextPoint);
        // The count itself is the first index out of range, so a point without successors must
        // throw even for NextAt(0).
        Assert.Throws<ArgumentOutOfRangeException>(() => from.NextAt(successors));
        // With three successors drawn evenly, the chance that 200 draws miss one is below one in
        // 10^30, so comparing sets does not fail by luck.
        var drawn = Enumerable.Range(0, 200).Select(_ => from.RandomNextPoint).ToHashSet();
        Assert.Equal(successors == 0 ? new HashSet<TrafficPoint?> { null } : next.Cast<TrafficPoint?>().ToHashSet(), drawn);

        // Its own object carries only the marker and the small trigger sphere it gets as it wakes.
        var sphere = Assert.IsType<ColliderSphere>(from.Get<Collider>());
        Assert.True(sphere.IsTrigger);
        Assert.Equal(2, from.SceneObject.Components.Count);
        var found = new List<CityLifePoint>();
        // The search centre lies 0.5 from this point and about 10 from the nearest successor, so a
        // radius of 1 can match one point.
        CityLifePoint.FindInSphere(new Vector3(0f, 0f, 0.5f), 1f, 1 << CityLayers.RoadPoints, found);
        Assert.Equal(new CityLifePoint[] { from }, found);
        Engine.Loop.RunFrame(1.0 / 60);
        var hit = new List<Collider>();
        Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 0.5f), 1f, hit, 1 << CityLayers.RoadPoints, TriggerQuery.Include);
        Assert.Equal(new Collider[] { sphere }, hit);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_cloned_stretch_of_road_links_its_own_points(int successors)
    {
        TestEngine.Reset();
        var road = SceneObject.CreateTemplate("road");
        var from = Point(road, 0f);
        for (var i = 1; i <= successors; i++) from.LinkTo(Point(road, i * 10f));

        var copy = SceneObject.Clone(road, Vector3.Zero, Quaternion.Identity);
        var points = copy.GetAllBelow<TrafficPoint>();
        var copied = points[0];
        Assert.Equal(successors, copied.NextCount);
        // Identity is compared within the copy: a link still leading to the template's point would
        // fail here.
        for (var i = 0; i < successors; i++) Assert.Same(points[i + 1], copied.NextAt(i));
    }
}
