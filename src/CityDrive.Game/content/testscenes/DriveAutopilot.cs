using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Drives a car round the test track, or along a route of points when one is given, on its own through
/// the car's controller: steers at a point a little ahead on the centre line (shifted by
/// <see cref="laneOffset"/>), holds a cruising speed on the straights and a lower one in the curves.
/// </summary>
public sealed class DriveAutopilot : Behaviour
{
    /// <summary>km/h on the straights.</summary>
    public float straightSpeed = 80f;

    /// <summary>km/h in the curves.</summary>
    public float curveSpeed = 50f;

    /// <summary>Metres to the right of the centre line.</summary>
    public float laneOffset;

    public float lookAhead = 14f;

    /// <summary>The line to follow, in driving order; none: the test track.</summary>
    [NotCloned] private Vector3[]? route;
    [NotCloned] private float[]? routeDistances;
    [NotCloned] private bool routeClosed;

    [NotCloned] private VehicleController? car;
    [NotCloned] private float travelled = -1f;

    protected override void OnWake() => car = Get<VehicleController>();

    /// <summary>Follows <paramref name="points"/> from the point nearest the car; a closed route goes round.</summary>
    public void FollowRoute(IReadOnlyList<Vector3> points, bool closed)
    {
        route = points.Count >= 2 ? [.. points] : null;
        routeClosed = closed;
        travelled = -1f;
        if (route == null) return;
        var n = route.Length + (closed ? 1 : 0);
        routeDistances = new float[n];
        for (var i = 1; i < n; i++) routeDistances[i] = routeDistances[i - 1] + Vector3.Distance(route[i - 1], route[i % route.Length]);
    }

    private float LapLength => route == null ? DriveTrack.LapLength : routeDistances![^1];

    private (Vector3 Position, Vector3 Forward) PointAt(float distance)
    {
        if (route == null) return DriveTrack.PointAt(distance);
        var d = routeClosed ? MathUtil.Repeat(distance, LapLength) : Math.Clamp(distance, 0f, LapLength);
        var i = 1;
        while (i < routeDistances!.Length - 1 && routeDistances[i] < d) i++;
        var a = route[i - 1];
        var b = route[i % route.Length];
        var length = routeDistances[i] - routeDistances[i - 1];
        var t = length > 0f ? Math.Clamp((d - routeDistances[i - 1]) / length, 0f, 1f) : 0f;
        var forward = length > 0f ? Vector3.Normalize(b - a) : Vector3.UnitZ;
        return (Vector3.Lerp(a, b, t), forward);
    }

    protected override void OnFixedStep()
    {
        var c = car;
        if (c == null) return;
        var position = Transform.Position;
        travelled = Nearest(position, travelled);
        var (point, forward) = PointAt(travelled + lookAhead);
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var target = point + right * laneOffset;
        var local = Transform.PointToLocal(target);
        var angle = MathF.Atan2(local.X, MathF.Max(0.1f, local.Z)) * MathUtil.RadToDeg;
        c.steer = angle / MathF.Max(1f, c.steerAngle) * 1.5f;

        var (_, ahead) = PointAt(travelled + 40f);
        var bend = 1f - Vector3.Dot(ahead, forward);
        var wanted = bend > 0.02f ? curveSpeed : straightSpeed;
        var speed = c.speed;
        c.gas = speed < wanted ? MathUtil.Saturate((wanted - speed) / 8f + 0.3f) : 0f;
        c.brake = speed > wanted + 8f ? 0.5f : 0f;
    }

    /// <summary>The distance along the centre line nearest the car, searched near the last one.</summary>
    private float Nearest(Vector3 position, float last)
    {
        var best = 0f;
        var bestDistance = float.MaxValue;
        var from = last < 0f ? 0f : last - 4f;
        var to = last < 0f ? LapLength : last + 12f;
        for (var d = from; d <= to; d += last < 0f ? 2f : 1f)
        {
            var (p, _) = PointAt(d);
            var dx = p.X - position.X;
            var dz = p.Z - position.Z;
            var e = dx * dx + dz * dz;
            if (e < bestDistance)
            {
                bestDistance = e;
                best = d;
            }
        }
        return MathUtil.Repeat(best, LapLength);
    }
}
