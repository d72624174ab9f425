using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>A road point: where traffic drives next, with the points it may drive on to.</summary>
public sealed class CityLanePoint
{
    public CityLanePoint(int id, Vector3 position, int lane, int junction)
    {
        Id = id;
        Position = position;
        Lane = lane;
        Junction = junction;
    }

    public int Id { get; }

    public string Name => "road_point_" + Id.ToString("00000", System.Globalization.CultureInfo.InvariantCulture);

    public Vector3 Position { get; }

    /// <summary>The lane it belongs to, or -1 for a point on a turn through a junction.</summary>
    public int Lane { get; }

    /// <summary>The junction whose turn it is on, or whose entry it is; -1 elsewhere.</summary>
    public int Junction { get; internal set; }

    /// <summary>Whether it is the point before a junction's stop line, listed in one of its phases.</summary>
    public bool IsJunctionEntry { get; internal set; }

    /// <summary>The points it may drive on to, in the order they were added.</summary>
    public CityLaneNext Next => new(this);

    // Kept in the point itself: nearly every point has one successor, and a list of its own for it (with
    // the list's array) would weigh more than the point. Only a lane's end and a lane change take more.
    private int firstNext;
    private int[]? moreNext;
    private ushort nextCount;

    internal int NextCount => nextCount;

    internal int NextAt(int index)
    {
        if ((uint)index >= nextCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index == 0 ? firstNext : moreNext![index - 1];
    }

    internal void AddNext(int id)
    {
        if (nextCount == ushort.MaxValue) throw new InvalidOperationException("a road point has too many successors");
        if (nextCount == 0) firstNext = id;
        else
        {
            // Grown to the count exactly: a lane's end leads to its few turns, and is not added to again.
            var more = nextCount - 1;
            if (moreNext == null || more == moreNext.Length) Array.Resize(ref moreNext, more + 1);
            moreNext[more] = id;
        }
        nextCount++;
    }
}
