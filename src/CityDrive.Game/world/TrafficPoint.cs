using System.Runtime.CompilerServices;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A point of the road graph: where traffic drives next, with the points it may drive on to.</summary>
public class TrafficPoint : CityLifePoint
{
    // The points it may drive on to: none, the one point itself (most of a city's lane points), or an
    // array of exactly that many. A list per point, with its array, weighed more than the point.
    private object? next;

    /// <summary>Set for every point a junction lists: the point before a stop line.</summary>
    public bool IsCrosswalk;

    /// <summary>False while the point's junction phase is not green.</summary>
    public bool IsCurrentCrosswalkPhase = true;

    public int NextCount => next == null ? 0 : next.GetType() == typeof(TrafficPoint[]) ? Unsafe.As<TrafficPoint[]>(next).Length : 1;

    /// <summary>The <paramref name="index"/>th point it may drive on to, in the order they were linked.</summary>
    public TrafficPoint NextAt(int index)
    {
        if ((uint)index >= (uint)NextCount) throw new ArgumentOutOfRangeException(nameof(index));
        return next!.GetType() == typeof(TrafficPoint[]) ? Unsafe.As<TrafficPoint[]>(next)[index] : Unsafe.As<TrafficPoint>(next);
    }

    /// <summary>Adds a point it may drive on to, after those it has.</summary>
    public void LinkTo(TrafficPoint point)
    {
        ArgumentNullException.ThrowIfNull(point);
        var count = NextCount;
        if (count == 0)
        {
            next = point;
            return;
        }
        var grown = new TrafficPoint[count + 1];
        for (var i = 0; i < count; i++) grown[i] = NextAt(i);
        grown[^1] = point;
        next = grown;
    }

    public bool HasNextPoint => next != null;

    public TrafficPoint? RandomNextPoint
    {
        get
        {
            var count = NextCount;
            return count == 0 ? null : NextAt(RandomSource.Shared.Next(count));
        }
    }

    public TrafficPoint? NextPoint => next == null ? null : NextAt(0);

    public System.Numerics.Vector3 Position => Transform.Position;
}
