/*
 * Chooses a road, block side or sidewalk point for the ids of the city's site table and writes the
 * results into the shared CityPlan as sites, named points, buildings and reserved rectangles.
 * BeforeLanes has to run first, because it marks a road for parking lanes and reserves parts of
 * blocks; AfterLanes needs the finished lane and pedestrian points. Most placements share one
 * greedy pattern: the first pick is scored against an anchor, later picks by distance to those
 * already chosen. The list of used roads and the plan's own sites carry earlier choices forward,
 * so the order of the calls decides the outcome. Positions are worked out in 2D, where Y stands
 * for world Z, and lifted to 3D when stored.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.city;

/// <summary>
/// Puts every site of the site table somewhere sensible, spread over the city: stations, garages and
/// showrooms on lots taken from blocks along the right kinds of road, checkpoints and speed cameras on
/// long straight roads, the drag strip along the ring's south side, a circuit round downtown streets,
/// the taxi district round the plaza, pickups, water edges and mission zones on the sidewalks, and the
/// parked cars and the walking player on a boulevard with parking lanes.
/// </summary>
internal sealed class CitySitePlanner
{
    /// <summary>
    /// Both input and output: roads, blocks and points are read from it, while sites, spawns,
    /// reservations and buildings are added to it in place.
    /// </summary>
    private readonly CityPlan plan;
    private readonly CityLayout layout;
    /// <summary>
    /// Centre of most anchors and scores, in the 2D ground plane.
    /// </summary>
    private readonly Vector2 downtown;
    /// <summary>
    /// Ids of roads already given to parked cars, lots, road sites or taxi stops. RoadSites and
    /// Taxi skip them; Lots adds to the list but does not consult it, so two lots may face the same
    /// road.
    /// </summary>
    private readonly List<int> usedRoads = new();

    public CitySitePlanner(CityPlan plan, CityLayout layout, Vector2 downtown)
    {
        this.plan = plan;
        this.layout = layout;
        this.downtown = downtown;
    }

    /// <summary>Pavement spots props must keep clear of.</summary>
    public List<(Vector2 Center, float Radius)> KeepClear { get; } = new();

    /// <summary>Sites that change the roads or blocks: run before the lanes and buildings are laid.</summary>
    public void BeforeLanes()
    {
        // The order matters. The parking boulevard is marked first so that Lots can pass over it,
        // and the lots come before the road sites so that checkpoints and cameras avoid roads a
        // lot opens onto.
        SpawnStreet();
        // The anchor steers just the first lot of a kind; further ones spread away from it. The
        // point offsets inside Lots are in metres and rely on these sizes: the garage's fourth bay
        // lies 24 m along its 30 m front.
        Lots(CitySiteTable.GasStation, 38f, 28f, wide: true, downtown + new Vector2(-420f, -380f));
        Lots(CitySiteTable.Garage, 30f, 24f, wide: false, downtown + new Vector2(160f, -60f));
        Lots(CitySiteTable.Showroom, 32f, 24f, wide: true, downtown + new Vector2(-120f, 40f));
        TransportLots();
        RoadSites(CitySiteTable.PoliceCheckpoint, 95f, ring: true, Checkpoint);
        RoadSites(CitySiteTable.SpeedCamera, 80f, ring: false, Camera);
    }

    /// <summary>Sites laid over the finished roads.</summary>
    public void AfterLanes()
    {
        // Circuit searches the lane points, and Pickups and MissionStarts choose among the
        // pedestrian points, so both sets must be filled by now.
        DragStrip();
        Circuit();
        Taxi();
        Pickups();
        WaterEdges();
        // Must follow WaterEdges, whose sites it reads back in order to keep its distance from
        // them.
        Harbour();
        // Comes last of the placements because it keeps clear of the sites placed so far.
        MissionStarts();
        var order = new Dictionary<string, int>();
        var i = 0;
        foreach (var id in CitySiteTable.AllIds()) order[id] = i++;
        // Puts the sites in table order, whatever order they were placed in. An id that AllIds
        // does not list has no entry in the dictionary and makes the sort throw, so new sites need
        // an id in the table.
        plan.Sites.Sort((a, b) => order[a.Id].CompareTo(order[b.Id]));
    }

    // ---- parked cars and the walking player ---------------------------------------------------

    private void SpawnStreet()
    {
        // Takes the straight boulevard whose middle is nearest downtown. The first one in plan
        // order wins a tie, so the same plan gives the same street.
        CityRoad? best = null;
        foreach (var road in plan.Roads)
        {
            if (road.Kind != CityRoadKind.Boulevard || road.Line.PointCount != 2) continue;
            // The room between the junction cuts must hold both rows of cars. Each row reaches 16
            // + 5 × 7.5 = 53.5 m in from its own end, together 107 m, which leaves 13 m between
            // them at the 120 m minimum.
            if (road.Length - road.CutStart - road.CutEnd < 120f) continue;
            if (best == null || Distance(road, downtown) < Distance(best, downtown)) best = road;
        }
        if (best == null) throw new InvalidOperationException("The city has no straight boulevard for the parked cars");
        // The flag keeps lots and taxi stops off this road, and the used-road entry below does the
        // same for checkpoints and cameras.
        best.ParkingLanes = true;
        usedRoads.Add(best.Id);
        var lateral = best.LaneOffset(0);
        var dir = best.Line.DirectionAt(0f);
        var yawForward = Yaw(dir);
        var ordinal = 1;
        // Six cars a side, twelve in all, numbered on through both sides. The count is fixed here
        // and not read from the table, so the table must list ids for all twelve.
        for (var side = 0; side < 2; side++)
        for (var k = 0; k < 6; k++)
        {
            var forward = side == 0;
            // The first side is measured from the road's start and the second from its end, so
            // each row begins 16 m past the junction its traffic comes from. With a start cut of
            // 10 m the first row stands at 26, 33.5, 41 m and so on.
            var s = forward ? best.CutStart + 16f + k * 7.5f : best.Length - best.CutEnd - 16f - k * 7.5f;
            var p = CityPolyline.To3(best.Line.Offset(s, forward ? lateral : -lateral));
            var yaw = forward ? yawForward : yawForward + 180f;
            var id = CitySiteTable.Id(CitySiteTable.CarSpawn, ordinal++);
            plan.CarSpawns.Add(new CitySpawnPoint(id, p, Norm(yaw), best.Id));
            // The id above has already advanced the counter, so one is taken off to give the site
            // the number in its id.
            plan.Sites.Add(new CitySite(id, CitySiteTable.CarSpawn, ordinal - 1, p, Norm(yaw)) { Road = best.Id });
        }
        var first = best.CutStart + 16f;
        // Stands level with the first parked car, on the middle of the sidewalk on that car's
        // side; the facing below looks left across the road, towards the car.
        var walker = CityPolyline.To3(best.Line.Offset(first, best.HalfWidth + best.SidewalkWidth * 0.5f), CityJunctionShaper.SidewalkHeight);
        var facing = Norm(Yaw(CityPolyline.Left(dir)));
        plan.PlayerSpawn = new CitySpawnPoint(CitySiteTable.Id(CitySiteTable.PlayerSpawn, 1), walker, facing, best.Id);
        plan.Sites.Add(new CitySite(plan.PlayerSpawn.Id, CitySiteTable.PlayerSpawn, 1, walker, facing) { Road = best.Id });
        // Ground position of the walker, with world Z as the second coordinate.
        KeepClear.Add((new Vector2(walker.X, walker.Z), 3f));

        // The city scene looks down this boulevard from its sidewalk, past the parked cars.
        var eye = best.Line.Offset(first + 4f, best.HalfWidth + best.SidewalkWidth * 0.4f);
        plan.ViewPoint = CityPolyline.To3(eye, 1.85f);
        plan.ViewTarget = CityPolyline.To3(best.Line.Offset(first + 90f, -2f), 4f);
    }

    // ---- lots ---------------------------------------------------------------------------------

    private void Lots(string kind, float width, float depth, bool wide, Vector2 anchor)
    {
        // One list for every kind of lot, grown once; a lot's corners are kept only when it fits its block.
        var candidates = lotCandidates;
        // Collects one centred rectangle per suitable block side, then picks as many as the table
        // asks for. The candidates are gathered once per call, so blocks reserved during the
        // picking are filtered again there.
        candidates.Clear();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var block in plan.Blocks)
        {
            // A block with any reservation is out, which limits each block to one lot across all
            // kinds and lets the kinds placed earlier have first choice.
            if (block.Kind != CityBlockKind.Buildings || block.Reserved.Count > 0) continue;
            foreach (var side in block.Sides)
            {
                var road = plan.Roads[side.Road];
                var isWide = road.Kind is CityRoadKind.Boulevard or CityRoadKind.Avenue or CityRoadKind.Ring;
                // The wide flag demands a main road when true and a minor one when false. The
                // extra 8 m leaves at least 4 m at both ends of the side, so a 38 m gas station
                // needs a side of 46 m.
                if (isWide != wide || road.ParkingLanes || side.Length < width + 8f) continue;
                // Centres the lot on the side: 38 m on a 60 m side starts 11 m along.
                var t = (side.Length - width) / 2f;
                var o = side.A + side.Direction * t;
                // The order of the corners matters later: corner 0 is the origin of the lot's own
                // coordinates, and corners 0 and 2 form the diagonal whose middle is the centre.
                corners[0] = o;
                corners[1] = o + side.Direction * width;
                corners[2] = corners[1] + side.Inward * depth;
                corners[3] = o + side.Inward * depth;
                if (!Inside(block, corners)) continue;
                // The corners live in stack memory that the next side overwrites, so a fitting lot
                // needs its own array.
                candidates.Add((block, side, corners.ToArray(), (corners[0] + corners[2]) / 2f));
            }
        }
        var chosen = new List<Vector2>();
        var count = CitySiteTable.CountOf(kind);
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            var best = -1;
            var bestScore = float.MinValue;
            for (var i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                // Other sides of a block taken by an earlier pick in this call are still in the
                // list and have to be passed over.
                if (c.Block.Reserved.Count > 0) continue;
                // The first pick is the lot nearest the anchor. Later ones maximise the distance
                // to their closest chosen neighbour: a lot 200 m and 900 m from two chosen ones
                // scores 200 and loses to one that is 400 m from both.
                var score = chosen.Count == 0 ? -Vector2.Distance(c.Center, anchor) : MinDistance(c.Center, chosen);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            if (best < 0) throw new InvalidOperationException("The city has no lot left for " + kind);
            var (block, side, rect, center) = candidates[best];
            // This reservation is what stops later picks and later kinds from using the block.
            block.Reserved.Add(rect);
            chosen.Add(center);
            usedRoads.Add(side.Road);
            // Inward points from the street into the block, so its reverse is the way the building
            // faces.
            var front = -side.Inward;
            var yaw = Norm(Yaw(front));
            var site = new CitySite(CitySiteTable.Id(kind, ordinal), kind, ordinal, To3(center), yaw) { Road = side.Road, Block = block.Id };
            // Lot coordinates: u runs along the street from corner 0, v runs from the street edge
            // into the block, both in metres. The result lies at sidewalk height.
            Vector3 At(float u, float v) => To3(rect[0] + side.Direction * u + side.Inward * v);
            site.Points.Add(new CitySitePoint("lot", To3(center), yaw, new Vector3(width, 0f, depth)));
            switch (kind)
            {
                case CitySiteTable.GasStation:
                    // Pumps and the parked car sit 8 m in and face along the street. The zone
                    // around them is 14 m deep and so covers v from 1 to 15, ending short of the
                    // shop point at 17.5.
                    site.Points.Add(new CitySitePoint("pump", At(width / 2f, 8f), Norm(Yaw(side.Direction))));
                    site.Points.Add(new CitySitePoint("parking", At(width / 2f - 3f, 8f), Norm(Yaw(side.Direction))));
                    site.Points.Add(new CitySitePoint("shop", At(width / 2f, 17.5f), yaw));
                    site.Points.Add(new CitySitePoint("zone", At(width / 2f, 8f), yaw, new Vector3(width - 2f, 4f, 14f)));
                    // The centre lies halfway between the shop front and the back of the lot, and
                    // the depth is half a metre less than that space. On a 28 m lot the building
                    // covers v from 17.75 to 27.75.
                    block.Buildings.Add(new CityBuilding(Flat(At(width / 2f, 17.5f + (depth - 17.5f) / 2f)), front, width * 0.6f, depth - 18f, 4.6f, CityBuildingStyle.Service, ordinal));
                    break;
                case CitySiteTable.Garage:
                    // Four bays 6 m apart, at u 6, 12, 18 and 24, with the cars nose in.
                    for (var p = 0; p < 4; p++)
                        site.Points.Add(new CitySitePoint("parking_" + (p + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), At(6f + p * 6f, 5f), Norm(Yaw(side.Inward))));
                    site.Points.Add(new CitySitePoint("entrance", At(width / 2f, 11f), yaw));
                    // On a 24 m deep lot the building covers v from 11.5 to 23.5, leaving the
                    // entrance point half a metre outside its front.
                    block.Buildings.Add(new CityBuilding(Flat(At(width / 2f, 11f + (depth - 11f) / 2f)), front, width - 2f, depth - 12f, 7f, CityBuildingStyle.Service, 10 + ordinal));
                    break;
                case CitySiteTable.Showroom:
                    // At v 14 the displayed car is inside the building, which covers v from 7.5 to
                    // 23.5 on a 24 m lot. The entrance and delivery points lie outside, at 6.5 and
                    // 3.
                    site.Points.Add(new CitySitePoint("display", At(width / 2f, 14f), Norm(yaw + 150f)));
                    site.Points.Add(new CitySitePoint("entrance", At(width / 2f, 6.5f), yaw));
                    site.Points.Add(new CitySitePoint("delivery", At(width / 2f, 3f), Norm(Yaw(side.Direction))));
                    block.Buildings.Add(new CityBuilding(Flat(At(width / 2f, 7f + (depth - 7f) / 2f)), front, width - 2f, depth - 8f, 8f, CityBuildingStyle.Showroom, ordinal));
                    break;
                default:
                    // The remaining kinds share the lot's reservation and base site but lay out
                    // their own points and buildings. A loading bay made there enters the plan
                    // before its lot does; the final sort settles the order.
                    TransportLot(site, block, front, At, width, depth);
                    break;
            }
            plan.Sites.Add(site);
        }
    }

    /// <summary>
    /// Scratch space for Lots, cleared at the start of each call. Its contents mean nothing between
    /// calls, and a nested call to Lots would destroy the list being picked from.
    /// </summary>
    private readonly List<(CityBlock Block, CityBlockSide Side, Vector2[] Rect, Vector2 Center)> lotCandidates = new();

    private static bool Inside(CityBlock block, ReadOnlySpan<Vector2> rect)
    {
        // Views the outline list without copying it; the span holds good as long as the list is
        // not resized meanwhile.
        var outline = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(block.Outline);
        var c = (rect[0] + rect[2]) / 2f;
        // The corners are drawn 2% towards the centre before the test, because the front two lie
        // right on the block's edge and rounding could put them outside. For a 38 by 28 m lot that
        // is 0.38 m along and 0.28 m in.
        foreach (var p in rect)
            if (!Polygon2D.Contains(outline, p + (c - p) * 0.02f)) return false;
        return true;
    }

    // ---- on long straight roads ---------------------------------------------------------------

    private void RoadSites(string kind, float minRoom, bool ring, Action<CitySite, CityRoad, float> fill)
    {
        // Gathers straight roads with enough room between their junction cuts, then gives each
        // ordinal its own road. The callback adds the points that belong to the kind, using the
        // distance along the road that it is handed.
        var candidates = new List<CityRoad>();
        foreach (var road in plan.Roads)
        {
            if (road.Line.PointCount != 2 || usedRoads.Contains(road.Id) || road.Kind == CityRoadKind.Highway || road.IsBridge) continue;
            if (road.Length - road.CutStart - road.CutEnd < minRoom) continue;
            // With the ring flag set, the choice narrows to ring roads and boulevards; without it
            // any kind that passed the checks above will do.
            if (ring && road.Kind != CityRoadKind.Ring && road.Kind != CityRoadKind.Boulevard) continue;
            candidates.Add(road);
        }
        var chosen = new List<Vector2>();
        var count = CitySiteTable.CountOf(kind);
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            CityRoad? best = null;
            var bestScore = float.MinValue;
            foreach (var road in candidates)
            {
                // Roads taken by earlier ordinals of this call are still among the candidates.
                if (usedRoads.Contains(road.Id)) continue;
                var mid = Middle(road);
                var through = road.Kind == CityRoadKind.Ring ? 150f : road.Kind == CityRoadKind.Boulevard ? 60f : 0f;
                // Adds up spread, road kind and room. For a first checkpoint, a ring road 1000 m
                // out with 200 m of room scores -200 + 150 + 20 = -30, while a boulevard 300 m out
                // with the same room scores -60 + 60 + 20 = 20 and wins. For later ones, distance
                // to the chosen sites counts in full.
                var score = (chosen.Count == 0 ? -Vector2.Distance(mid, downtown) * 0.2f : MinDistance(mid, chosen)) + (ring ? through : 0f) + (road.Length - road.CutStart - road.CutEnd) * 0.1f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = road;
                }
            }
            if (best == null) throw new InvalidOperationException("The city has no road left for " + kind);
            usedRoads.Add(best.Id);
            chosen.Add(Middle(best));
            var s = (best.CutStart + best.Length - best.CutEnd) / 2f;
            var yaw = Norm(Yaw(best.Line.DirectionAt(s)));
            var site = new CitySite(CitySiteTable.Id(kind, ordinal), kind, ordinal, To3(best.Line.PointAt(s)), yaw) { Road = best.Id };
            fill(site, best, s);
            plan.Sites.Add(site);
        }
    }

    private void Checkpoint(CitySite site, CityRoad road, float s)
    {
        // The zones are centred on the site and turned with the road, so X spans its width and Z
        // its length. The outer zone takes in both sidewalks and is 90 m long, which the 95 m
        // minimum room accommodates.
        var yaw = site.Yaw;
        var w = road.HalfWidth;
        site.Points.Add(new CitySitePoint("post", site.Position, yaw));
        site.Points.Add(new CitySitePoint("outer_zone", site.Position, yaw, new Vector3(2f * (w + road.SidewalkWidth), 6f, 90f)));
        site.Points.Add(new CitySitePoint("stop_zone", site.Position, yaw, new Vector3(2f * w, 4f, 14f)));
        var car = road.Line.Offset(s + 10f, w + road.SidewalkWidth * 0.55f);
        site.Points.Add(new CitySitePoint("car_spawn", CityPolyline.To3(car, CityJunctionShaper.SidewalkHeight), yaw));
        var man = road.Line.Offset(s, w + 1.2f);
        var face = Norm(Yaw(CityPolyline.Left(road.Line.DirectionAt(s))));
        site.Points.Add(new CitySitePoint("policeman_spawn", CityPolyline.To3(man, CityJunctionShaper.SidewalkHeight), face));
        // The circle is centred between the policeman at s and the car at s + 10, and its 9 m
        // radius reaches both.
        KeepClear.Add((road.Line.Offset(s + 5f, w + road.SidewalkWidth * 0.5f), 9f));
    }

    private void Camera(CitySite site, CityRoad road, float s)
    {
        // The pole stands just off the carriageway, on the side used by traffic following the
        // road's direction, and is turned half round to look at that traffic as it approaches.
        var w = road.HalfWidth;
        var pole = road.Line.Offset(s, w + 0.9f);
        var face = Norm(site.Yaw + 180f);
        site.Points.Add(new CitySitePoint("camera", CityPolyline.To3(pole, CityJunctionShaper.SidewalkHeight), face));
        // Raised by half the box's 4 m height, so the box rests on the site's own level.
        site.Points.Add(new CitySitePoint("zone", site.Position + new Vector3(0f, 2f, 0f), site.Yaw, new Vector3(2f * w, 4f, 4f)));
        KeepClear.Add((pole, 2.5f));
    }

    // ---- over the finished roads --------------------------------------------------------------

    private void DragStrip()
    {
        // Eastbound along the ring's straight south side.
        var ring = plan.Roads.Find(r => r.Kind == CityRoadKind.Ring && r.Line.PointCount == 2 && MathF.Abs(r.Line.Start.Y + CityLayout.Edge) < 0.5f && MathF.Abs(r.Line.End.Y + CityLayout.Edge) < 0.5f)
                   ?? throw new InvalidOperationException("The ring has no straight south side");
        // The strip runs from x -480 to x -30. These figures are fixed and not measured from the
        // road, so the ring's south side has to cover that stretch.
        const float length = 450f;
        var x0 = -480f;
        var z = -CityLayout.Edge;
        var lanes = ring.LanesPerDirection;
        // Heading 90 points along positive X, and the lanes for that heading lie on the negative Z
        // side of the centre line, which is why the offset is subtracted. The site itself
        // coincides with the first start point.
        var site = new CitySite(CitySiteTable.Id(CitySiteTable.DragStrip, 1), CitySiteTable.DragStrip, 1, new Vector3(x0, 0f, z - ring.LaneOffset(0)), 90f) { Road = ring.Id };
        for (var k = 0; k < lanes; k++)
            site.Points.Add(new CitySitePoint("start_" + (k + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), new Vector3(x0, 0f, z - ring.LaneOffset(k)), 90f));
        // The finish is centred midway between the first and last eastbound lanes: offsets of 2
        // and 6 m would put it 4 m off the centre line.
        site.Points.Add(new CitySitePoint("finish", new Vector3(x0 + length, 0f, z - ring.LaneOffset(0) / 2f - ring.LaneOffset(lanes - 1) / 2f), 90f, new Vector3(2f * ring.HalfWidth, 5f, 6f)));
        plan.Sites.Add(site);
    }

    private void Circuit()
    {
        // Round the streets a few blocks south-east of downtown, corner to corner through the road points.
        var corners = new[]
        {
            downtown + new Vector2(120f, -60f), downtown + new Vector2(420f, -60f),
            downtown + new Vector2(420f, 200f), downtown + new Vector2(120f, 200f),
        };
        var route = new List<int>();
        var start = NearestEntry(corners[0]);
        var at = start;
        // One search's room for every leg: a point's way back, and the points still to visit.
        var prev = new int[plan.LanePoints.Count];
        // Both buffers are reset inside ShortestPath, so one leg's search leaves nothing behind
        // for the next.
        var queue = new Queue<int>();
        for (var i = 1; i <= corners.Length; i++)
        {
            // The fourth leg heads back to the start and closes the loop.
            var target = i < corners.Length ? NearestEntry(corners[i]) : start;
            var leg = ShortestPath(at, target, prev, queue);
            if (leg.Count == 0) throw new InvalidOperationException("The circuit's streets are not joined");
            // A leg begins at the point where the previous one ended, so that joint is dropped to
            // keep it from appearing twice.
            if (route.Count > 0) leg.RemoveAt(0);
            route.AddRange(leg);
            at = target;
        }
        var first = plan.LanePoints[route[0]].Position;
        var site = new CitySite(CitySiteTable.Id(CitySiteTable.Circuit, 1), CitySiteTable.Circuit, 1, first, YawTo(route, 0));
        var n = 1;
        // Marks every third point and leaves out the last, which is the start again. A route of 10
        // points gives waypoints at indices 0, 3 and 6.
        for (var i = 0; i < route.Count - 1; i += 3)
            site.Points.Add(new CitySitePoint("waypoint_" + (n++).ToString("000", System.Globalization.CultureInfo.InvariantCulture), plan.LanePoints[route[i]].Position, YawTo(route, i)));
        plan.Sites.Add(site);
    }

    private float YawTo(List<int> route, int i)
    {
        var a = plan.LanePoints[route[i]].Position;
        var b = plan.LanePoints[route[Math.Min(i + 1, route.Count - 1)]].Position;
        // Heading from a route point to the next one. Points closer than about a millimetre give
        // 0, since normalising a zero vector would yield NaN.
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        return d.LengthSquared() < 1e-6f ? 0f : Norm(Yaw(Vector2.Normalize(d)));
    }

    private int NearestEntry(Vector2 near)
    {
        // Looks at junction entries alone, so the circuit's corners fall at crossings. The id
        // returned serves as an index into the lane points; it is -1 when the plan has no entries.
        var best = -1;
        var bestD = float.MaxValue;
        foreach (var p in plan.LanePoints)
        {
            if (!p.IsJunctionEntry) continue;
            var d = Vector2.DistanceSquared(new Vector2(p.Position.X, p.Position.Z), near);
            if (d < bestD)
            {
                bestD = d;
                best = p.Id;
            }
        }
        return best;
    }

    private List<int> ShortestPath(int from, int to, int[] prev, Queue<int> queue)
    {
        // Breadth-first search along the lanes' direction of travel, so the path has the fewest
        // points, not necessarily the fewest metres. In prev, -2 means not reached and -1 marks
        // the start; other values are the point one step back.
        Array.Fill(prev, -2);
        queue.Clear();
        queue.Enqueue(from);
        prev[from] = -1;
        while (queue.Count > 0)
        {
            var p = queue.Dequeue();
            if (p == to && p != from) break;
            foreach (var q in plan.LanePoints[p].Next)
            {
                if (prev[q] != -2) continue;
                prev[q] = p;
                queue.Enqueue(q);
            }
        }
        var path = new List<int>();
        // An empty path means the target cannot be reached. When both ends are the same point the
        // result is that single point, so such a leg adds nothing to a route already begun.
        if (prev[to] == -2) return path;
        for (var p = to; p >= 0; p = prev[p])
        {
            path.Add(p);
            if (p == from && path.Count > 1) break;
        }
        path.Reverse();
        return path;
    }

    private void Taxi()
    {
        // Without a plaza the first block takes its place. The stand goes on the road along the
        // longest side.
        var plaza = plan.Blocks.Find(b => b.Kind == CityBlockKind.Plaza) ?? plan.Blocks[0];
        var side = plaza.Sides[0];
        foreach (var sd in plaza.Sides)
            if (sd.Length > side.Length) side = sd;
        var road = plan.Roads[side.Road];
        var mid = (side.A + side.B) / 2f;
        var kerb = KerbSpot(road, mid, out var yaw);
        var stand = new CitySite(CitySiteTable.Id(CitySiteTable.TaxiStand, 1), CitySiteTable.TaxiStand, 1, kerb, yaw) { Road = road.Id, Block = plaza.Id };
        stand.Points.Add(new CitySitePoint("stand", kerb, yaw, new Vector3(3f, 3f, 14f)));
        plan.Sites.Add(stand);

        // Seeding the list with the stand makes the stops spread away from it as well as from one
        // another; the first stop is therefore the farthest eligible street.
        var chosen = new List<Vector2> { new(kerb.X, kerb.Z) };
        var count = CitySiteTable.CountOf(CitySiteTable.TaxiStop);
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            CityRoad? best = null;
            var bestScore = float.MinValue;
            foreach (var r in plan.Roads)
            {
                if (!r.HasSidewalks || r.ParkingLanes || usedRoads.Contains(r.Id) || r.IsBridge) continue;
                if (r.Length - r.CutStart - r.CutEnd < 50f) continue;
                var m = Middle(r);
                // Bounds the district, as the spreading score alone would push stops to the edge
                // of the city.
                if (Vector2.Distance(m, new Vector2(kerb.X, kerb.Z)) > 650f) continue;
                var score = MinDistance(m, chosen);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = r;
                }
            }
            if (best == null) throw new InvalidOperationException("The taxi district has no street left");
            usedRoads.Add(best.Id);
            var s = (best.CutStart + best.Length - best.CutEnd) / 2f;
            var p = CityPolyline.To3(best.Line.Offset(s, best.LaneOffset(0)));
            var y = Norm(Yaw(best.Line.DirectionAt(s)));
            chosen.Add(Flat(p));
            var stop = new CitySite(CitySiteTable.Id(CitySiteTable.TaxiStop, ordinal), CitySiteTable.TaxiStop, ordinal, p, y) { Road = best.Id };
            stop.Points.Add(new CitySitePoint("stop", p, y, new Vector3(3f, 3f, 10f)));
            // The waiting spot is on the sidewalk beside the stop, and a quarter turn to the left
            // faces it towards the road.
            stop.Points.Add(new CitySitePoint("pickup", CityPolyline.To3(best.Line.Offset(s, best.HalfWidth + 1.5f), CityJunctionShaper.SidewalkHeight), Norm(y - 90f)));
            plan.Sites.Add(stop);
            KeepClear.Add((best.Line.Offset(s, best.HalfWidth + 1.5f), 3f));
        }
    }

    // The kerb lane of the road beside a point, and the heading of traffic there.
    private static Vector3 KerbSpot(CityRoad road, Vector2 near, out float yaw)
    {
        // Walks the road in 1 m steps between its junction cuts to find the spot closest to the
        // given point, then decides the side. A point to the right of the centre line gets traffic
        // in the road's direction; otherwise the heading and the lane offset are both reversed.
        var best = road.CutStart;
        var bestD = float.MaxValue;
        for (var s = road.CutStart; s <= road.Length - road.CutEnd; s += 1f)
        {
            var d = Vector2.DistanceSquared(road.Line.PointAt(s), near);
            if (d < bestD)
            {
                bestD = d;
                best = s;
            }
        }
        var dir = road.Line.DirectionAt(best);
        var right = CityPolyline.Right(dir);
        var forward = Vector2.Dot(near - road.Line.PointAt(best), right) > 0f;
        yaw = Norm(Yaw(forward ? dir : -dir));
        return CityPolyline.To3(road.Line.Offset(best, forward ? road.LaneOffset(0) : -road.LaneOffset(0)));
    }

    private void Pickups()
    {
        var points = plan.PedestrianPoints;
        var chosen = new List<Vector2>();
        var anchor = new Vector2(plan.PlayerSpawn.Position.X, plan.PlayerSpawn.Position.Z);
        var count = CitySiteTable.CountOf(CitySiteTable.Pickup);
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            var best = -1;
            var bestScore = float.MinValue;
            for (var i = 0; i < points.Count; i++)
            {
                var p = Flat(points[i]);
                // The first pickup goes as near as possible to 60 m from the player: a point 50 m
                // away scores -10 and beats one 75 m away at -15. The rest spread out from the
                // ones chosen.
                var score = chosen.Count == 0 ? -MathF.Abs(Vector2.Distance(p, anchor) - 60f) : MinDistance(p, chosen);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            var at = points[best];
            chosen.Add(Flat(at));
            plan.Sites.Add(new CitySite(CitySiteTable.Id(CitySiteTable.Pickup, ordinal), CitySiteTable.Pickup, ordinal, at + new Vector3(0f, 0.8f, 0f), 0f));
        }

        // The collection: a ring of members in the park nearest downtown.
        CityBlock? park = null;
        foreach (var b in plan.Blocks)
            if (b.Kind == CityBlockKind.Park && (park == null || Vector2.Distance(b.Center, downtown) < Vector2.Distance(park.Center, downtown))) park = b;
        // With no park, the collection falls back to the plaza and then to the first block.
        park ??= plan.Blocks.Find(b => b.Kind == CityBlockKind.Plaza) ?? plan.Blocks[0];
        var centre = CityPolyline.To3(park.Center, CityJunctionShaper.SidewalkHeight + 0.8f);
        var collection = new CitySite(CitySiteTable.Id(CitySiteTable.PickupCollection, 1), CitySiteTable.PickupCollection, 1, centre, 0f) { Block = park.Id };
        for (var m = 0; m < CitySiteTable.CollectionMembers; m++)
        {
            // Spaces the members evenly on a circle of 9 m radius, starting on the positive X
            // side; eight members would stand 45 degrees apart.
            var a = m * MathF.Tau / CitySiteTable.CollectionMembers;
            collection.Points.Add(new CitySitePoint("member_" + (m + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), centre + new Vector3(MathF.Cos(a) * 9f, 0f, MathF.Sin(a) * 9f), 0f));
        }
        plan.Sites.Add(collection);
    }

    private void WaterEdges()
    {
        var sides = new List<(CityBlock Block, CityBlockSide Side)>();
        foreach (var b in plan.Blocks)
        {
            if (b.Kind != CityBlockKind.Water) continue;
            foreach (var s in b.Sides)
                if (s.Length > 60f) sides.Add((b, s));
        }
        // Longest first, with the block id as tie-breaker. Since the selection below replaces its
        // best only on a strictly higher score, equal scores go to the longer side.
        sides.Sort((p, q) => q.Side.Length.CompareTo(p.Side.Length) != 0 ? q.Side.Length.CompareTo(p.Side.Length) : p.Block.Id.CompareTo(q.Block.Id));
        var chosen = new List<Vector2>();
        var count = CitySiteTable.CountOf(CitySiteTable.WaterEdge);
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            var best = -1;
            var bestScore = float.MinValue;
            for (var i = 0; i < sides.Count; i++)
            {
                var m = (sides[i].Side.A + sides[i].Side.B) / 2f;
                // The first edge is the one farthest towards negative X; later ones spread from
                // those chosen.
                var score = chosen.Count == 0 ? -m.X : MinDistance(m, chosen);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            // Reached when no water block has a side longer than 60 m.
            if (best < 0) throw new InvalidOperationException("The city has no water");
            var (block, side) = sides[best];
            var mid = (side.A + side.B) / 2f;
            chosen.Add(mid);
            // Inward points over the water here, so subtracting it puts the site 0.6 m back on
            // land, while the water point below lies 6 m out at water level.
            var edge = CityPolyline.To3(mid - side.Inward * 0.6f, CityJunctionShaper.SidewalkHeight);
            var site = new CitySite(CitySiteTable.Id(CitySiteTable.WaterEdge, ordinal), CitySiteTable.WaterEdge, ordinal, edge, Norm(Yaw(side.Inward))) { Block = block.Id, Road = side.Road };
            site.Points.Add(new CitySitePoint("water", CityPolyline.To3(mid + side.Inward * 6f, plan.WaterLevel), Norm(Yaw(side.Inward))));
            plan.Sites.Add(site);
        }
    }

    private void MissionStarts()
    {
        var points = plan.PedestrianPoints;
        var taken = new List<Vector2>();
        // Includes the parked cars, pickups and harbour, which are in the plan by now; their
        // surroundings are ruled out once, before any start is chosen.
        foreach (var s in plan.Sites) taken.Add(Flat(s.Position));
        var count = CitySiteTable.CountOf(CitySiteTable.MissionStart);
        // The sites taken stay as they are while the starts are chosen, and each start chosen only moves
        // the points' nearest start closer: both are kept a point rather than measured again a round.
        var free = new bool[points.Count];
        var nearestChosen = new float[points.Count];
        for (var i = 0; i < points.Count; i++)
        {
            free[i] = !(MinDistance(Flat(points[i]), taken) < 40f);
            nearestChosen[i] = float.MaxValue;
        }
        for (var ordinal = 1; ordinal <= count; ordinal++)
        {
            var best = -1;
            var bestScore = float.MinValue;
            for (var i = 0; i < points.Count; i++)
            {
                if (!free[i]) continue;
                var p = Flat(points[i]);
                // The first start is the free point nearest to 120 m from downtown on the negative
                // Z side. Later ones trade spread against closeness to the centre: 300 m from the
                // nearest start and 500 m from downtown scores 150, and loses to 200 m and 100 m,
                // which scores 170.
                var score = ordinal == 1 ? -Vector2.Distance(p, downtown + new Vector2(0f, -120f)) : nearestChosen[i] - Vector2.Distance(p, downtown) * 0.3f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
            // Relies on at least one pedestrian point lying 40 m or more from the sites already
            // placed.
            var at = points[best];
            var start = Flat(at);
            for (var i = 0; i < points.Count; i++)
                if (free[i]) nearestChosen[i] = MathF.Min(nearestChosen[i], Vector2.Distance(Flat(points[i]), start));
            var site = new CitySite(CitySiteTable.Id(CitySiteTable.MissionStart, ordinal), CitySiteTable.MissionStart, ordinal, at, 0f);
            // Lifted by half its 3 m height, so the zone's box stands on the sidewalk.
            site.Points.Add(new CitySitePoint("zone", at + new Vector3(0f, 1.5f, 0f), 0f, new Vector3(5f, 3f, 5f)));
            plan.Sites.Add(site);
            KeepClear.Add((Flat(at), 3f));
        }
    }

    // ---- deliveries and tows --------------------------------------------------------------------

    /// <summary>Car length of a loading bay's box, metres; the warehouse's takes a car with its trailer.</summary>
    public const float BayLength = 8f;
    /// <summary>
    /// Centred 8.5 m into the warehouse lot, this box covers v from 1.5 to 15.5, just short of the
    /// building that begins at 17.5. A longer bay needs a deeper forecourt.
    /// </summary>
    public const float TrailerBayLength = 14f;

    // The delivery lots, after the older lots so those keep their blocks: the parcels leave the depot
    // for the shop, the crates go from the harbour to the market, the trailer from the yard to the
    // warehouse on the far side of town. Each destination has its loading bay in its forecourt.
    private void TransportLots()
    {
        // The order here also numbers the loading bays: the shop's come first, then the market's,
        // then the warehouse's. Rearranging the calls would change which blocks each kind can get
        // as well as the bay ids.
        Lots(CitySiteTable.Depot, 36f, 30f, wide: false, downtown + new Vector2(-330f, 260f));
        Lots(CitySiteTable.Shop, 26f, 24f, wide: false, downtown + new Vector2(120f, 330f));
        Lots(CitySiteTable.Market, 34f, 26f, wide: true, downtown + new Vector2(-260f, -160f));
        Lots(CitySiteTable.Yard, 36f, 28f, wide: false, downtown + new Vector2(630f, -660f));
        Lots(CitySiteTable.Warehouse, 42f, 34f, wide: false, downtown + new Vector2(-430f, -330f));
    }

    // The forecourt (v below the building's front) stays open for the car; u runs along the street.
    private void TransportLot(CitySite site, CityBlock block, Vector2 front, Func<float, float, Vector3> at, float width, float depth)
    {
        var along = Norm(Yaw(CityPolyline.Left(front)));
        var inward = Norm(Yaw(-front));
        // Leaves half a metre free before and behind and 2 m at each side. The depot's front at 14
        // on a 30 m deep lot gives a building from v 14.5 to 29.5.
        void Building(float frontV, float height, CityBuildingStyle style) =>
            block.Buildings.Add(new CityBuilding(Flat(at(width / 2f, frontV + (depth - frontV) / 2f)), front, width - 4f, depth - frontV - 1f, height, style, 20 + site.Ordinal));
        // Props leave the pavement clear where the car turns in.
        CitySitePoint Entrance(float u)
        {
            // A negative v lies on the street side of the lot's edge, so the entrance and its
            // clear circle are out on the pavement.
            KeepClear.Add((Flat(at(u, -2.5f)), 5f));
            return new CitySitePoint("entrance", at(u, -2.5f), inward);
        }
        void Bay(float u, float v, float length)
        {
            var entrance = Entrance(u);
            // Bays are numbered by counting those already in the plan, because they come from lots
            // of several kinds and no single lot ordinal would be unique.
            var ordinal = 1 + plan.Sites.Count(s => s.Kind == CitySiteTable.LoadingBay);
            var p = at(u, v);
            var bay = new CitySite(CitySiteTable.Id(CitySiteTable.LoadingBay, ordinal), CitySiteTable.LoadingBay, ordinal, p, inward) { Road = site.Road, Block = site.Block };
            bay.Points.Add(new CitySitePoint("bay", p + new Vector3(0f, 1.5f, 0f), inward, new Vector3(4.5f, 3f, length)));
            bay.Points.Add(entrance);
            plan.Sites.Add(bay);
        }
        switch (site.Kind)
        {
            case CitySiteTable.Depot:
                site.Points.Add(new CitySitePoint("parking", at(width / 2f, 6f), along));
                site.Points.Add(Entrance(width / 2f));
                // Four boxes 3 m apart, centred on the lot at 4.5 and 1.5 m to either side,
                // between the parked car at v 6 and the building at 14.5.
                for (var k = 0; k < 4; k++)
                    site.Points.Add(new CitySitePoint("box_" + (k + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), at(width / 2f - 4.5f + k * 3f, 12.5f), inward));
                Building(14f, 7f, CityBuildingStyle.Service);
                break;
            case CitySiteTable.Shop:
                Building(13f, 5f, CityBuildingStyle.Shop);
                Bay(width / 2f, 6f, BayLength);
                break;
            case CitySiteTable.Market:
                Building(13f, 6f, CityBuildingStyle.Shop);
                Bay(width / 2f - 8f, 6f, BayLength);
                break;
            case CitySiteTable.Yard:
                site.Points.Add(new CitySitePoint("parking", at(width / 2f, 5f), along));
                site.Points.Add(Entrance(width / 2f));
                site.Points.Add(new CitySitePoint("trailer", at(width / 2f, 14f), Norm(Yaw(front))));
                // The yard gets a small 8 by 8 m building in a back corner. On the 36 by 28 m lot
                // it covers u from 26 to 34 and v from 19 to 27, clear of the trailer in the
                // middle.
                block.Buildings.Add(new CityBuilding(Flat(at(width - 6f, depth - 5f)), front, 8f, 8f, 4f, CityBuildingStyle.Service, 20 + site.Ordinal));
                break;
            case CitySiteTable.Warehouse:
                Building(17f, 9f, CityBuildingStyle.Service);
                Bay(width / 2f, 8.5f, TrailerBayLength);
                break;
        }
    }

    // The harbour: a quay on the longest water side the water edges left, crates on its sidewalk and a
    // place for the car at the kerb beside them.
    private void Harbour()
    {
        var edges = new List<Vector2>();
        // Reads back what WaterEdges placed. Were there none, the cap in the score below would
        // leave side length to decide.
        foreach (var s in plan.Sites)
            if (s.Kind == CitySiteTable.WaterEdge) edges.Add(Flat(s.Position));
        (CityBlock Block, CityBlockSide Side)? best = null;
        var bestScore = float.MinValue;
        foreach (var b in plan.Blocks)
        {
            if (b.Kind != CityBlockKind.Water) continue;
            foreach (var side in b.Sides)
            {
                // The test for a negative road must precede the lookup, since such a side has no
                // road to index.
                if (side.Length < 60f || side.Road < 0 || !plan.Roads[side.Road].HasSidewalks) continue;
                var mid = (side.A + side.B) / 2f;
                // Distance counts up to 300 m, and beyond that length alone decides. A 400 m side
                // lying 200 m from the nearest edge scores 280 and beats a 100 m side lying 250 m
                // away, which scores 270.
                var score = MathF.Min(MinDistance(mid, edges), 300f) + side.Length * 0.2f;
                if (score > bestScore)
                {
                    bestScore = score;
                    best = (b, side);
                }
            }
        }
        if (best == null) throw new InvalidOperationException("The city has no quay for the harbour");
        var (block, quay) = best.Value;
        var centre = (quay.A + quay.B) / 2f;
        var road = plan.Roads[quay.Road];
        // The point handed over is 2 m beyond the sidewalk, on the carriageway, so the lane found
        // is the one on the quay's side of the road.
        var kerb = KerbSpot(road, centre - quay.Inward * (road.SidewalkWidth + 2f), out var kerbYaw);
        var site = new CitySite(CitySiteTable.Id(CitySiteTable.Harbour, 1), CitySiteTable.Harbour, 1, CityPolyline.To3(centre - quay.Inward * 0.6f, CityJunctionShaper.SidewalkHeight), Norm(Yaw(quay.Inward))) { Block = block.Id, Road = quay.Road };
        site.Points.Add(new CitySitePoint("parking", kerb, kerbYaw));
        // How far the kerb spot lies along the quay from its middle. The crates are centred on
        // this value so that they stand beside the car even when the road's nearest spot is off
        // centre.
        var toKerb = Vector2.Dot(Flat(kerb) - centre, quay.Direction);
        for (var k = 0; k < 4; k++)
        {
            var p = centre + quay.Direction * (toKerb - 4.5f + k * 3f) - quay.Inward * 1.4f;
            site.Points.Add(new CitySitePoint("crate_" + (k + 1).ToString("00", System.Globalization.CultureInfo.InvariantCulture), CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight), Norm(Yaw(quay.Inward))));
        }
        plan.Sites.Add(site);
        KeepClear.Add((centre + quay.Direction * toKerb - quay.Inward * 1.4f, 8f));
    }

    // ---- helpers ------------------------------------------------------------------------------

    private static Vector2 Middle(CityRoad road) => road.Line.PointAt((road.CutStart + road.Length - road.CutEnd) / 2f);

    /// <summary>
    /// Measured from the middle of the road's open stretch, not from its closest point.
    /// </summary>
    private static float Distance(CityRoad road, Vector2 p) => Vector2.Distance(Middle(road), p);

    private static float MinDistance(Vector2 p, List<Vector2> others)
    {
        // An empty list gives float.MaxValue, which is why most callers score their first pick
        // another way.
        var best = float.MaxValue;
        foreach (var o in others) best = MathF.Min(best, Vector2.Distance(p, o));
        return best;
    }

    private static Vector3 To3(Vector2 p) => CityPolyline.To3(p, CityJunctionShaper.SidewalkHeight);

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Degrees from positive Z towards positive X: (0, 1) gives 0, (1, 0) gives 90 and (-1, 0)
    /// gives -90, which Norm turns into 270.
    /// </summary>
    private static float Yaw(Vector2 facing) => MathF.Atan2(facing.X, facing.Y) * 180f / MathF.PI;

    private static float Norm(float yaw)
    {
        // The remainder keeps the sign of its input in C#, so negative angles need a full turn
        // added: 450 becomes 90 and -90 becomes 270.
        yaw %= 360f;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
