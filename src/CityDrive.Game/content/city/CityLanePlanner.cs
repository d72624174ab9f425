using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// Lays the road points: along every traffic lane in driving direction from just past one junction's
/// crossing to the point before the next stop line, through every junction on curved turns, with lane
/// changes on multi-lane roads; then each junction's phases with their entries, crossings and signal heads.
/// </summary>
internal sealed class CityLanePlanner
{
    /// <summary>The crossing runs from 1 m to 5 m past a junction's mouth.</summary>
    public const float CrossingNear = 1f;
    public const float CrossingFar = 5f;
    public const float StopLine = 6.5f;

    /// <summary>The point before the stop line: a car held by it stops about 4 m short, at the line.</summary>
    public const float EntryPoint = StopLine - 4f;

    /// <summary>The first point of a lane after a junction, past the crossing.</summary>
    public const float ExitPoint = 8f;

    public const float PointStep = 10f;
    private const float TurnStep = 4f;
    private const float TurnAngle = 14f;
    private const int LaneChangeEvery = 4;

    private readonly CityPlan plan;
    private readonly CityJunctionShaper shaper;

    // Lanes of each road driving towards / away from its start and end node, from the kerb inwards.
    private readonly Dictionary<(int Road, bool Forward), List<int>> lanesOf = new();

    public CityLanePlanner(CityPlan plan, CityJunctionShaper shaper)
    {
        this.plan = plan;
        this.shaper = shaper;
    }

    public void Plan()
    {
        lanesOf.EnsureCapacity(2 * plan.Roads.Count);
        plan.LanePoints.Capacity = Math.Max(plan.LanePoints.Capacity, plan.LanePoints.Count + RoadPoints());
        foreach (var road in plan.Roads) Lay(road);
        // The turns are walked once only to count their points: the plan's list of points is then grown
        // once to its size, not doubled on the way to some twenty thousand.
        countingTurns = true;
        turnPoints = 0;
        foreach (var junction in plan.Junctions) Connect(junction);
        countingTurns = false;
        plan.LanePoints.Capacity = Math.Max(plan.LanePoints.Capacity, plan.LanePoints.Count + turnPoints);
        foreach (var junction in plan.Junctions) Connect(junction);
        // The turns are laid: the signal poles, and after them the street furniture, keep out of their rays.
        Sweep = new CityTurnSweep(plan);
        foreach (var junction in plan.Junctions) Phase(junction);
    }

    /// <summary>The ground turning cars' obstacle rays sweep, once the turns are laid.</summary>
    public CityTurnSweep? Sweep { get; private set; }

    // How many points the roads' lanes will have, both ways: their stations, lane by lane.
    private int RoadPoints()
    {
        var count = 0;
        foreach (var road in plan.Roads)
        {
            var lanes = road.LanesPerDirection - (road.ParkingLanes ? 1 : 0);
            if (lanes <= 0) continue;
            forwardStations.Clear();
            road.Line.Stations(road.CutStart + ExitPoint, road.Length - road.CutEnd - EntryPoint, PointStep, forwardStations);
            backStations.Clear();
            road.Line.Stations(road.CutStart + EntryPoint, road.Length - road.CutEnd - ExitPoint, PointStep, backStations);
            count += lanes * (forwardStations.Count + backStations.Count);
        }
        return count;
    }

    // The stations of the road being laid, both ways: one set of lists for every road, grown once.
    private readonly List<float> stations = new();
    private readonly List<float> forwardStations = new();
    private readonly List<float> backStations = new();
    private static readonly bool[] BothWays = [true, false];

    private void Lay(CityRoad road)
    {
        forwardStations.Clear();
        road.Line.Stations(road.CutStart + ExitPoint, road.Length - road.CutEnd - EntryPoint, PointStep, forwardStations);
        foreach (var forward in BothWays)
        {
            var list = new List<int>();
            lanesOf[(road.Id, forward)] = list;
            var first = road.ParkingLanes ? 1 : 0;
            for (var k = first; k < road.LanesPerDirection; k++)
            {
                var lane = new CityLane(plan.Lanes.Count, road.Id, forward, k - first)
                {
                    StartNode = forward ? road.From : road.To,
                    EndNode = forward ? road.To : road.From,
                };
                plan.Lanes.Add(lane);
                road.Lanes.Add(lane.Id);
                list.Add(lane.Id);
                stations.Clear();
                if (forward)
                {
                    stations.AddRange(forwardStations);
                }
                else
                {
                    var back = backStations;
                    back.Clear();
                    road.Line.Stations(road.CutStart + EntryPoint, road.Length - road.CutEnd - ExitPoint, PointStep, back);
                    for (var i = back.Count - 1; i >= 0; i--) stations.Add(back[i]);
                }
                var lateral = road.LaneOffset(k) * (forward ? 1f : -1f);
                lane.Points.Capacity = stations.Count;
                foreach (var s in stations)
                {
                    var p = new CityLanePoint(plan.LanePoints.Count, CityPolyline.To3(road.Line.Offset(s, lateral)), lane.Id, -1);
                    if (lane.Points.Count > 0) plan.LanePoints[lane.Points[^1]].Next.Add(p.Id);
                    lane.Points.Add(p.Id);
                    plan.LanePoints.Add(p);
                }
            }
            // Lane changes both ways between neighbouring lanes, so every lane of a direction reaches every other.
            for (var t = 0; t + 1 < list.Count; t++)
            {
                var a = plan.Lanes[list[t]].Points;
                var b = plan.Lanes[list[t + 1]].Points;
                for (var i = 1; i + 2 < Math.Min(a.Count, b.Count); i += LaneChangeEvery)
                {
                    plan.LanePoints[a[i]].Next.Add(b[i + 1]);
                    plan.LanePoints[b[i]].Next.Add(a[i + 1]);
                }
            }
        }
    }

    /// <summary>Lanes driving into the junction along arm <paramref name="arm"/>, from the kerb inwards.</summary>
    public List<int> InLanes(CityArm arm) => lanesOf[(arm.Road, !arm.AtStart)];

    public List<int> OutLanes(CityArm arm) => lanesOf[(arm.Road, arm.AtStart)];

    // How many turns lead into each lane out of the junction being connected: one map for every junction.
    private readonly Dictionary<int, int> turnsInto = new();

    private void Connect(CityJunction junction)
    {
        var arms = junction.Arms;
        var incoming = turnsInto;
        incoming.Clear();
        for (var i = 0; i < arms.Count; i++)
        {
            var ins = InLanes(arms[i]);
            for (var t = 0; t < ins.Count; t++)
            {
                var lane = plan.Lanes[ins[t]];
                if (lane.Points.Count == 0) continue;
                var entry = plan.LanePoints[lane.Points[^1]];
                entry.Junction = junction.Id;
                entry.IsJunctionEntry = true;
                var made = 0;
                for (var j = 0; j < arms.Count; j++)
                {
                    if (j == i) continue;
                    var outs = OutLanes(arms[j]);
                    if (outs.Count == 0) continue;
                    var turn = Turn(arms[i], arms[j]);
                    for (var u = 0; u < outs.Count; u++)
                    {
                        if (!Allowed(turn, t, ins.Count, u, outs.Count)) continue;
                        Link(junction, entry, plan.Lanes[outs[u]], arms[i], arms[j]);
                        incoming[outs[u]] = incoming.GetValueOrDefault(outs[u]) + 1;
                        made++;
                    }
                }
                if (made > 0) continue;
                // No turn fits the lane's position: take the straightest way out, kerb lane.
                var best = -1;
                var bestTurn = float.MaxValue;
                for (var j = 0; j < arms.Count; j++)
                {
                    if (j == i || OutLanes(arms[j]).Count == 0) continue;
                    var a = MathF.Abs(Turn(arms[i], arms[j]));
                    if (a < bestTurn)
                    {
                        bestTurn = a;
                        best = j;
                    }
                }
                if (best < 0) continue;
                var kerbLane = OutLanes(arms[best])[0];
                Link(junction, entry, plan.Lanes[kerbLane], arms[i], arms[best]);
                incoming[kerbLane] = incoming.GetValueOrDefault(kerbLane) + 1;
            }
        }
        // Every lane out must be reachable from some lane in.
        for (var j = 0; j < arms.Count; j++)
        {
            var outs = OutLanes(arms[j]);
            for (var u = 0; u < outs.Count; u++)
            {
                if (incoming.ContainsKey(outs[u])) continue;
                var best = -1;
                var bestTurn = float.MaxValue;
                for (var i = 0; i < arms.Count; i++)
                {
                    if (i == j || InLanes(arms[i]).Count == 0) continue;
                    var a = MathF.Abs(Turn(arms[i], arms[j]));
                    if (a < bestTurn)
                    {
                        bestTurn = a;
                        best = i;
                    }
                }
                if (best < 0) continue;
                var ins = InLanes(arms[best]);
                var lane = plan.Lanes[ins[Math.Min(u, ins.Count - 1)]];
                if (lane.Points.Count == 0) continue;
                Link(junction, plan.LanePoints[lane.Points[^1]], plan.Lanes[outs[u]], arms[best], arms[j]);
            }
        }
    }

    // Signed turn in degrees from driving in along arm a to driving out along arm b: positive is left.
    private static float Turn(CityArm a, CityArm b)
    {
        var din = -a.Direction;
        var dout = b.Direction;
        var cross = din.X * dout.Y - din.Y * dout.X;
        var dot = Vector2.Dot(din, dout);
        return MathF.Atan2(cross, dot) * 180f / MathF.PI;
    }

    // Right turns from the kerb lane into the kerb lane, left turns from the inner lane into the inner lane,
    // straight on lane by lane (a lane with no twin ahead spreads into the extra lanes).
    private static bool Allowed(float turn, int t, int nIn, int u, int nOut)
    {
        if (MathF.Abs(turn) > 165f) return false;
        if (MathF.Abs(turn) < 35f)
        {
            var mapped = Math.Min(t, nOut - 1);
            if (u == mapped) return true;
            return t == nIn - 1 && u > mapped;
        }
        if (turn < 0f) return t == 0 && u == 0;
        return t == nIn - 1 && u == nOut - 1;
    }

    // A curved run of points from a lane's entry point to the first point of a lane out.
    private void Link(CityJunction junction, CityLanePoint entry, CityLane outLane, CityArm from, CityArm to)
    {
        if (outLane.Points.Count == 0) return;
        var exit = plan.LanePoints[outLane.Points[0]];
        var e = entry.Position;
        var x = exit.Position;
        var din = CityPolyline.To3(-from.Direction);
        var dout = CityPolyline.To3(to.Direction);
        var span = Vector3.Distance(e, x);
        var k = span * 0.4f;
        var c1 = e + din * k;
        var c2 = x - dout * k;
        // Points along the curve no farther apart than TurnStep and turning at most TurnAngle between them.
        const int samples = 96;
        var prev = entry;
        var last = e;
        var lastDir = din;
        var run = 0f;
        var before = e;
        for (var i = 1; i < samples; i++)
        {
            var s = (float)i / samples;
            var u = 1f - s;
            var p = u * u * u * e + 3f * u * u * s * c1 + 3f * u * s * s * c2 + s * s * s * x;
            run += Vector3.Distance(before, p);
            before = p;
            var chord = p - last;
            if (chord.LengthSquared() < 1e-4f) continue;
            var dir = Vector3.Normalize(chord);
            if (run < TurnStep && Vector3.Dot(dir, lastDir) > MathF.Cos(TurnAngle * MathF.PI / 180f)) continue;
            if (Vector3.Distance(p, x) < 1.5f) break;
            lastDir = dir;
            last = p;
            run = 0f;
            if (countingTurns)
            {
                turnPoints++;
                continue;
            }
            var point = new CityLanePoint(plan.LanePoints.Count, p, -1, junction.Id);
            plan.LanePoints.Add(point);
            prev.Next.Add(point.Id);
            prev = point;
        }
        if (!countingTurns) prev.Next.Add(exit.Id);
    }

    // Whether the turns are only being counted (their points, into turnPoints), not laid.
    private bool countingTurns;
    private int turnPoints;

    private void Phase(CityJunction junction)
    {
        var arms = junction.Arms;
        var n = arms.Count;
        var groupOf = new int[n];
        Array.Fill(groupOf, -1);
        // Opposite arms share a phase: most nearly opposite pairs first.
        var pairs = new List<(float Dot, int A, int B)>();
        for (var a = 0; a < n; a++)
        for (var b = a + 1; b < n; b++)
        {
            var dot = Vector2.Dot(arms[a].Direction, arms[b].Direction);
            if (dot < -0.85f) pairs.Add((dot, a, b));
        }
        pairs.Sort((p, q) => p.Dot != q.Dot ? p.Dot.CompareTo(q.Dot) : p.A != q.A ? p.A.CompareTo(q.A) : p.B.CompareTo(q.B));
        var groups = new List<List<int>>();
        foreach (var (_, a, b) in pairs)
        {
            if (groupOf[a] >= 0 || groupOf[b] >= 0) continue;
            groupOf[a] = groupOf[b] = groups.Count;
            groups.Add(new List<int> { a, b });
        }
        for (var a = 0; a < n; a++)
        {
            if (groupOf[a] >= 0) continue;
            groupOf[a] = groups.Count;
            groups.Add(new List<int> { a });
        }
        groups.Sort((p, q) => p.Min().CompareTo(q.Min()));
        for (var g = 0; g < groups.Count; g++)
        foreach (var a in groups[g])
            groupOf[a] = g;

        foreach (var group in groups)
        {
            var phase = new CityPhase();
            phase.Arms.AddRange(group);
            foreach (var a in group)
            foreach (var laneId in InLanes(arms[a]))
            {
                var lane = plan.Lanes[laneId];
                if (lane.Points.Count > 0) phase.EntryPoints.Add(lane.Points[^1]);
            }
            junction.Phases.Add(phase);
        }

        for (var a = 0; a < n; a++)
        {
            var arm = arms[a];
            var road = plan.Roads[arm.Road];
            var cut = shaper.CutOf(arm);
            var phaseIndex = groupOf[a];

            // Drivers' head at the kerb by the stop line, facing them.
            if (InLanes(arm).Count > 0)
            {
                var side = road.HasSidewalks ? road.HalfWidth + 0.7f : road.HalfWidth - 0.4f;
                var at = ClearPole(arm, cut + StopLine + 0.5f, -side);
                AddHead(junction, phaseIndex, CitySignalKind.Cars, at, -arm.Direction);
            }

            if (!road.HasSidewalks) continue;
            var mid = cut + (CrossingNear + CrossingFar) / 2f;
            var s = arm.AtStart ? mid : road.Length - mid;
            var from = CityPolyline.To3(road.Line.Offset(s, road.HalfWidth + 0.6f), CityJunctionShaper.SidewalkHeight);
            var to = CityPolyline.To3(road.Line.Offset(s, -road.HalfWidth - 0.6f), CityJunctionShaper.SidewalkHeight);
            var crossing = new CityCrossing(plan.Crossings.Count, junction.Id, road.Id, from, to) { Station = s };
            // Pedestrians cross an arm while the traffic of another arm has green.
            var walkPhase = -1;
            for (var g = 0; g < groups.Count && walkPhase < 0; g++)
                if (!groups[g].Contains(a)) walkPhase = g;
            if (walkPhase < 0) walkPhase = 0;
            crossing.Phase = walkPhase;
            plan.Crossings.Add(crossing);
            junction.Phases[walkPhase].Crossings.Add(crossing.Id);
            if (arm.AtStart) road.CrossingStart = s;
            else road.CrossingEnd = s;

            var across = Vector3.Normalize(to - from);
            var beyond = cut + CrossingFar + 1.2f;
            var headFrom = CityPolyline.To3(ClearPole(arm, beyond, road.HalfWidth + 0.5f), CityJunctionShaper.SidewalkHeight);
            var headTo = CityPolyline.To3(ClearPole(arm, beyond, -road.HalfWidth - 0.5f), CityJunctionShaper.SidewalkHeight);
            // Each kerb's head faces the other kerb, where the people it speaks to wait.
            var fromSide = arm.AtStart ? headFrom : headTo;
            var toSide = arm.AtStart ? headTo : headFrom;
            AddHead(junction, walkPhase, CitySignalKind.Pedestrians, fromSide, new Vector2(across.X, across.Z));
            AddHead(junction, walkPhase, CitySignalKind.Pedestrians, toSide, new Vector2(-across.X, -across.Z));
        }
    }

    // A signal pole where no turning car's ray meets it: set back to the back of the pavement or a little
    // farther from the junction, else where it was meant to stand.
    private Vector2 ClearPole(CityArm arm, float along, float right)
    {
        var road = plan.Roads[arm.Road];
        var side = MathF.Sign(right);
        var setback = MathF.Max(0f, road.HalfWidth + road.SidewalkWidth - 0.5f - MathF.Abs(right));
        return Sweep!.TryClear(static (pole, on, back) => pole.Shaper.ArmPoint(pole.Arm, pole.Along + on, pole.Right + pole.Side * back), (Shaper: shaper, Arm: arm, Along: along, Right: right, Side: side), setback, 4f, CityProp.SignalReach, false, out var o, out var b)
            ? shaper.ArmPoint(arm, along + o, right + side * b)
            : shaper.ArmPoint(arm, along, right);
    }

    private void AddHead(CityJunction junction, int phase, CitySignalKind kind, Vector2 at, Vector2 facing) =>
        AddHead(junction, phase, kind, CityPolyline.To3(at, CityJunctionShaper.SidewalkHeight), facing);

    private void AddHead(CityJunction junction, int phase, CitySignalKind kind, Vector3 at, Vector2 facing)
    {
        var yaw = MathF.Atan2(facing.X, facing.Y) * 180f / MathF.PI;
        var head = new CitySignalHead(plan.SignalHeads.Count, junction.Id, phase, kind, at, yaw);
        plan.SignalHeads.Add(head);
        junction.Phases[phase].SignalHeads.Add(head.Id);
    }
}
