using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A point of the road graph: where traffic drives next, with the points it may drive on to.</summary>
public class TrafficPoint : CityLifePoint
{
    public List<TrafficPoint> nextPoints = new();

    /// <summary>Set for every point a junction lists: the point before a stop line.</summary>
    public bool IsCrosswalk;

    /// <summary>False while the point's junction phase is not green.</summary>
    public bool IsCurrentCrosswalkPhase = true;

    public bool HasNextPoint => nextPoints.Count > 0;

    public TrafficPoint? RandomNextPoint => nextPoints.Count == 0 ? null : nextPoints[RandomSource.Shared.Next(nextPoints.Count)];

    public TrafficPoint? NextPoint => nextPoints.Count == 0 ? null : nextPoints[0];

    public System.Numerics.Vector3 Position => Transform.Position;
}
