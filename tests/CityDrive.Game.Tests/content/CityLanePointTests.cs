/*
 * Checks a lane point's successor list, Next: ids read back in the order they were added, whether
 * by index, by loop or as a sequence, and indices outside the list throw. A second test fills two
 * points in turn to show that neither picks up the other's ids.
 */
using System.Numerics;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

public class CityLanePointTests
{
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 7 })]
    [InlineData(new[] { 7, 3 })]
    [InlineData(new[] { 0, 19014, 0, 42, 5 })]
    public void A_points_successors_read_back_as_added_in_order(int[] added)
    {
        var point = new CityLanePoint(12, new Vector3(1f, 0f, 2f), 3, -1);
        foreach (var id in added) point.Next.Add(id);

        Assert.Equal(added.Length, point.Next.Count);
        var byIndex = new List<int>();
        for (var i = 0; i < point.Next.Count; i++) byIndex.Add(point.Next[i]);
        var byLoop = new List<int>();
        foreach (var id in point.Next) byLoop.Add(id);
        Assert.Equal(added, byIndex);
        Assert.Equal(added, byLoop);
        Assert.Equal(added, point.Next.AsEnumerable());
        // The count is the first index past the end, so on the empty row even index 0 must throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => point.Next[added.Length]);
        Assert.Throws<ArgumentOutOfRangeException>(() => point.Next[-1]);
    }

    [Fact]
    public void Points_keep_their_successors_apart()
    {
        var a = new CityLanePoint(0, Vector3.Zero, 0, -1);
        var b = new CityLanePoint(1, Vector3.UnitX, 0, -1);
        // The adds alternate between the points, so a list that relied on its ids being added in
        // one run would fail.
        a.Next.Add(1);
        b.Next.Add(0);
        a.Next.Add(2);

        Assert.Equal([1, 2], a.Next.AsEnumerable());
        Assert.Equal([0], b.Next.AsEnumerable());
    }
}
