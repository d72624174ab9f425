/*
 * Checks that sight blockers take boxes out of view when they are wholly hidden and leave every
 * other box alone. Each test resets the engine, sets a fixed screen size, places a camera, walls
 * and boxes with the helpers, runs a frame and then reads IsVisible. Tables cover single
 * placements and camera settings. Two tests with seeded random scenes look for mistakes in bulk:
 * one checks hidden boxes against the separate geometry in Inside and Blocks, the other compares
 * one blocker of many boxes with many blockers of one.
 */
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Platform.Tests.Rendering;

/// <summary>What sight blockers hide from a camera: only what lies wholly behind them, never what shows.</summary>
public class SightBlockerTests
{
    /// <summary>
    /// IsVisible tells the outcome of the last frame, so call this after any change to camera,
    /// walls or boxes and before reading it.
    /// </summary>
    private static void Frame() => Engine.Loop.RunFrame(1.0 / 60);

    private static MeshRenderer Box(Vector3 at, Vector3 size, int layer = 0)
    {
        var o = new SceneObject("box") { Layer = layer };
        o.Transform.Position = at;
        var r = o.Attach<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        r.StandsStill = true;
        return r;
    }

    /// <summary>
    /// The object stays at its default place, so the centre given is a world position, and the size
    /// is the full extent. It has no renderer: the wall hides things without being drawn itself.
    /// </summary>
    private static SightBlocker Wall(Vector3 center, Vector3 size, float yawDegrees = 0f, int layer = 0)
    {
        var o = new SceneObject("wall") { Layer = layer };
        var b = o.Attach<SightBlocker>();
        b.AddBox(center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        return b;
    }

    /// <summary>
    /// Sees a single layer unless the caller changes the mask. A layerDistance of 0 leaves the
    /// per-layer distances alone.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, int layer = 0, float layerDistance = 0f)
    {
        var cam = new SceneObject("camera").Attach<Camera>();
        cam.FarPlane = 1000f;
        cam.Transform.Position = at;
        cam.VisibleLayers = 1 << layer;
        if (layerDistance > 0f)
        {
            var d = new float[32];
            // The other 31 entries stay 0, which sets no limit of its own: a box on layer 5 is
            // still seen at 60 m when just the wall's layer has a distance.
            d[layer] = layerDistance;
            cam.LayerViewDistances = d;
        }
        return cam;
    }

    /// <summary>
    /// From an eye at height 2, the wall's edges at x ±10 and z 30 cover x ±20 at z 60, so a box
    /// reaching ±30 shows. The line over its top is at about 17.5 at z 58, so a box with its top at
    /// 18 shows too. The touching box starts at z 31.5, behind the wall's front face at 30, and is
    /// hidden; the one reaching in starts at 27 and is seen.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> Places => new()
    {
        // The camera stands at the origin looking down +z at a wall 20 m wide and 10 m tall, 30 m away.
        { "wholly behind the wall", new Vector3(0f, 3f, 60f), new Vector3(4f), false },
        { "behind and wider than the wall", new Vector3(0f, 3f, 60f), new Vector3(60f, 2f, 2f), true },
        { "behind, its top above the wall's line of sight", new Vector3(0f, 14f, 60f), new Vector3(4f, 8f, 4f), true },
        { "beside the wall", new Vector3(30f, 3f, 60f), new Vector3(4f), true },
        { "in front of the wall", new Vector3(0f, 3f, 15f), new Vector3(4f), true },
        { "just behind, touching the wall", new Vector3(0f, 3f, 33.5f), new Vector3(4f), false },
        { "reaching into the wall", new Vector3(0f, 3f, 30f), new Vector3(2f, 2f, 6f), true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void a_wall_hides_only_what_lies_wholly_behind_it(string where, Vector3 at, Vector3 size, bool seen)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        MakeCamera(new Vector3(0f, 2f, 0f));
        Wall(new Vector3(0f, 5f, 31f), new Vector3(20f, 10f, 2f));
        var r = Box(at, size);
        Frame();
        Assert.True(seen == r.IsVisible, where);
    }

    /// <summary>
    /// The box behind the wall stays the same in each row; what changes is whether the camera draws
    /// the wall. In the last row the wall's front is 30 m away and its layer ends at 25.
    /// </summary>
    public static TheoryData<string, int, int, float, bool> Cameras => new()
    {
        { "a camera that draws the wall's layer", 0, 0, 0f, false },
        { "a camera that does not draw the wall's layer", 1, 0, 0f, true },
        { "the wall beyond its layer's distance, so not drawn", 0, 0, 25f, true },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void a_wall_hides_only_from_cameras_that_draw_it(string which, int cameraLayer, int wallLayer, float wallLayerDistance, bool seen)
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var cam = MakeCamera(new Vector3(0f, 2f, 0f), wallLayer, wallLayerDistance);
        // Replaces the mask set by MakeCamera. Layer 5 holds the box and is included in every row,
        // so a box that is not visible was hidden by the wall.
        cam.VisibleLayers = (1 << cameraLayer) | (1 << 5);
        Wall(new Vector3(0f, 5f, 31f), new Vector3(20f, 10f, 2f), layer: wallLayer);
        var r = Box(new Vector3(0f, 3f, 60f), new Vector3(4f), layer: 5);
        Frame();
        Assert.True(seen == r.IsVisible, which);
    }

    [Fact]
    public void a_camera_inside_a_wall_or_a_wall_switched_off_hides_nothing()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        MakeCamera(new Vector3(0f, 2f, 0f));
        // A 6 m cube centred on the eye. Seen from inside, it would cover every direction if it
        // were allowed to hide things.
        var around = Wall(new Vector3(0f, 2f, 0f), new Vector3(6f, 6f, 6f));
        var r = Box(new Vector3(0f, 3f, 60f), new Vector3(4f));
        Frame();
        Assert.True(r.IsVisible);
        around.Enabled = false;
        // Hiding the box once from the same spot proves that it can be hidden, which gives meaning
        // to the last check, where the wall's object is off.
        var ahead = Wall(new Vector3(0f, 5f, 31f), new Vector3(20f, 10f, 2f));
        Frame();
        Assert.False(r.IsVisible);
        ahead.SceneObject.SetLive(false);
        Frame();
        Assert.True(r.IsVisible);
    }

    [Fact]
    public void whatever_a_random_city_of_walls_hides_is_behind_a_wall_from_every_point_of_it()
    {
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        // A fixed seed gives the same city and the same eyes on each run, so a failure can be
        // repeated.
        var random = new Random(77);
        var walls = new List<(Vector3 Center, Vector3 Size, Quaternion Rotation)>();
        for (var i = 0; i < 60; i++)
        {
            var center = new Vector3(random.NextSingle() * 400f - 200f, 0f, random.NextSingle() * 400f - 200f);
            var size = new Vector3(5f + random.NextSingle() * 30f, 4f + random.NextSingle() * 40f, 5f + random.NextSingle() * 30f);
            // Lifts the centre by half the height so the wall stands on the ground.
            center.Y = size.Y / 2f;
            var yaw = random.NextSingle() * 360f;
            Wall(center, size, yaw);
            // Keeps the same box, with the yaw turned into a rotation just as Wall does it, for
            // the test's own geometry check.
            walls.Add((center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)));
        }
        var boxes = new List<MeshRenderer>();
        for (var i = 0; i < 400; i++)
        {
            var at = new Vector3(random.NextSingle() * 440f - 220f, random.NextSingle() * 30f, random.NextSingle() * 440f - 220f);
            boxes.Add(Box(at, new Vector3(0.5f + random.NextSingle() * 8f)));
        }
        var cam = MakeCamera(Vector3.Zero);
        var hidden = 0;
        for (var step = 0; step < 16; step++)
        {
            var eye = new Vector3(random.NextSingle() * 300f - 150f, 1.5f + random.NextSingle() * 20f, random.NextSingle() * 300f - 150f);
            // Blocks reports a wall round the eye as covering every point, so such an eye would
            // make the check below pass for nothing.
            if (walls.Any(w => Inside(w, eye))) continue;
            cam.Transform.Position = eye;
            cam.Transform.Angles = new Vector3(random.NextSingle() * 20f - 5f, random.NextSingle() * 360f, 0f);
            // The frame without blockers shows what the view alone leaves visible. Whatever is
            // missing from the second frame was hidden by the walls.
            SetBlockers(false);
            Frame();
            var seenWithout = boxes.Where(b => b.IsVisible).ToList();
            SetBlockers(true);
            Frame();
            foreach (var b in seenWithout)
            {
                if (b.IsVisible) continue;
                hidden++;
                var box = b.WorldBounds;
                for (var k = 0; k < 27; k++)
                {
                    // Steps through a 3 by 3 by 3 grid of corners, midpoints and centre: integer
                    // division turns k into three digits from 0 to 2, then halves them. For k = 14
                    // the digits are 2, 1, 1, giving (1, 0.5, 0.5).
                    var t = new Vector3(k % 3, k / 3 % 3, k / 9) / 2f;
                    var point = box.Min + (box.Max - box.Min) * t;
                    // Only what is on the screen counts: the part of a box beside the view may be hidden or not.
                    var v = cam.WorldToViewport(point);
                    if (v.Z <= cam.NearPlane || v.X < 0f || v.X > 1f || v.Y < 0f || v.Y > 1f) continue;
                    // One wall has to cover this point, though another point of the same box may
                    // be covered by a different wall.
                    Assert.True(walls.Any(w => Blocks(w, eye, point)), $"a point of a hidden box at {point} can be seen from {eye}");
                }
            }
            // Blockers may take boxes away but must not make one appear that the plain view had
            // left out.
            Assert.All(boxes.Where(b => b.IsVisible), b => Assert.Contains(b, seenWithout));
        }
        // The walls did hide something: the check above was not idle.
        Assert.True(hidden > 20, $"only {hidden} boxes hidden");
    }

    [Fact]
    public void one_blocker_of_many_boxes_hides_what_the_same_boxes_hide_one_a_blocker()
    {
        // A district's walls in one blocker (passed over whole when all of it is out of view or reach),
        // some added after it was switched on, against the same walls as blockers of their own.
        Engine.Reset();
        AppInfo.SetScreenSize(1280, 720);
        var random = new Random(5);
        var walls = new List<(Vector3 Center, Vector3 Size, Quaternion Rotation)>();
        for (var i = 0; i < 30; i++)
        {
            var size = new Vector3(5f + random.NextSingle() * 30f, 4f + random.NextSingle() * 30f, 5f + random.NextSingle() * 30f);
            // Two clusters far apart, so the box round them all is mostly empty.
            var side = i % 2 == 0 ? -300f : 300f;
            var center = new Vector3(side + random.NextSingle() * 160f - 80f, size.Y / 2f, random.NextSingle() * 160f - 80f);
            walls.Add((center, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f)));
        }
        var district = new SceneObject("district").Attach<SightBlocker>();
        for (var i = 0; i < walls.Count / 2; i++) district.AddBox(walls[i].Center, walls[i].Size, walls[i].Rotation);
        // A frame runs with half the walls in place, so the rest are added to a blocker already in
        // use and must still count.
        Frame();
        for (var i = walls.Count / 2; i < walls.Count; i++) district.AddBox(walls[i].Center, walls[i].Size, walls[i].Rotation);
        var single = new List<SightBlocker>();
        foreach (var w in walls)
        {
            var b = new SceneObject("wall").Attach<SightBlocker>();
            b.AddBox(w.Center, w.Size, w.Rotation);
            // Off from the start, so that the two ways of building the walls are not active
            // together.
            b.Enabled = false;
            single.Add(b);
        }
        var boxes = new List<MeshRenderer>();
        for (var i = 0; i < 300; i++)
        {
            var at = new Vector3(random.NextSingle() * 900f - 450f, random.NextSingle() * 30f, random.NextSingle() * 300f - 150f);
            boxes.Add(Box(at, new Vector3(0.5f + random.NextSingle() * 6f)));
        }
        // Boxes and blockers share layer 0, so the 350 m limit applies to both. With clusters 600
        // m apart, part of the district can be out of reach while the rest still hides things.
        var cam = MakeCamera(Vector3.Zero, layerDistance: 350f);
        var hidden = 0;
        for (var step = 0; step < 14; step++)
        {
            var eye = new Vector3(random.NextSingle() * 800f - 400f, 1.5f + random.NextSingle() * 10f, random.NextSingle() * 200f - 100f);
            if (walls.Any(w => Inside(w, eye))) continue;
            cam.Transform.Position = eye;
            cam.Transform.Angles = new Vector3(random.NextSingle() * 10f - 5f, random.NextSingle() * 360f, 0f);
            // Each step runs three frames from the same eye: with the district, with the single
            // walls, and with no blockers at all.
            district.Enabled = true;
            foreach (var b in single) b.Enabled = false;
            Frame();
            var seenWithOne = boxes.Select(b => b.IsVisible).ToArray();
            district.Enabled = false;
            foreach (var b in single) b.Enabled = true;
            Frame();
            // Compared box by box in list order, so an equal number of visible boxes is not enough
            // to pass.
            Assert.Equal(boxes.Select(b => b.IsVisible).ToArray(), seenWithOne);
            foreach (var b in single) b.Enabled = false;
            Frame();
            // Counts boxes that show with no blockers but did not show with the district on.
            hidden += boxes.Where((b, i) => b.IsVisible && !seenWithOne[i]).Count();
        }
        // The walls hid something in view: the comparison was not of two empty pictures.
        Assert.True(hidden > 5, $"only {hidden} boxes hidden");
    }

    private static void SetBlockers(bool on)
    {
        // Inactive blockers are included in the search, so one call sets the whole city either
        // way.
        foreach (var b in SceneObject.FindAll<SightBlocker>(includeInactive: true)) b.Enabled = on;
    }

    private static bool Inside((Vector3 Center, Vector3 Size, Quaternion Rotation) w, Vector3 p)
    {
        // Turns the point into the box's own axes, where the test is a plain comparison with half
        // the size. The conjugate undoes a unit rotation. A point exactly on a face counts as
        // inside.
        var local = Vector3.Transform(p - w.Center, Quaternion.Conjugate(w.Rotation));
        var half = w.Size / 2f;
        return MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z;
    }

    // Whether the segment from the eye to the point passes through the box before reaching the point.
    private static bool Blocks((Vector3 Center, Vector3 Size, Quaternion Rotation) w, Vector3 eye, Vector3 point)
    {
        var inverse = Quaternion.Conjugate(w.Rotation);
        var from = Vector3.Transform(eye - w.Center, inverse);
        var to = Vector3.Transform(point - w.Center, inverse);
        var d = to - from;
        var half = w.Size / 2f;
        // Fractions of the way from eye (0) to point (1) between which the segment is inside the
        // box. Each axis narrows the span, and the segment misses the box once it is empty.
        float enter = 0f, leave = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? from.X : axis == 1 ? from.Y : from.Z;
            var v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            var h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            // The segment runs along this pair of faces, so dividing by v would give useless
            // numbers. It misses if it starts outside them; otherwise this axis sets no limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            // With the eye at z 0, a wall from 30 to 32 and a point at 60, o is -31, v is 60 and h
            // is 1. That gives t0 = 30/60 = 0.5 and t1 = 32/60 = 0.53.
            var t0 = (-h - o) / v;
            var t1 = (h - o) / v;
            // When the segment runs towards the negative side it meets the far face first, so the
            // two are put in order before they narrow the span.
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        // A point on the wall's own face counts as hidden only if the segment went through the wall first.
        return enter < 1f - 1e-4f;
    }
}
