using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Physics;

public class MeshBoxShapeTests
{
    private const float Ground = 0.15f;

    /// <summary>
    /// A block as the city writes one: a ground polygon, then buildings of four walls and a roof each
    /// (their bottoms sunk under the ground, left open), turned every which way; a closed box placed by a
    /// matrix; a shed missing a wall and a roof that is not a rectangle, which are no boxes.
    /// </summary>
    private static ColliderMesh Block(bool findBoxes)
    {
        var w = new MeshWriter();
        w.Polygon(new[] { new Vector3(-40f, Ground, -40f), new Vector3(40f, Ground, -40f), new Vector3(40f, Ground, 40f), new Vector3(-40f, Ground, 40f) }, Color.White);
        Building(w, new Vector2(0f, 12f), 0f, new Vector2(14f, 6f), 20f);
        Building(w, new Vector2(-14f, -6f), 0.6f, new Vector2(8f, 10f), 45f);
        Building(w, new Vector2(16f, -12f), 2.3f, new Vector2(5f, 5f), 3f);
        w.Add(MeshBuilder.Box(new Vector3(0.4f, 0.3f, 20f)), Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(-30f, Ground + 0.15f, 5f));
        // A shed open to the east, and a wedge.
        Walls(w, new[] { new Vector2(24f, 20f), new Vector2(24f, 26f), new Vector2(30f, 26f), new Vector2(30f, 20f) }, 3f, skip: 2);
        Walls(w, new[] { new Vector2(-24f, 20f), new Vector2(-24f, 28f), new Vector2(-18f, 26f), new Vector2(-18f, 20f) }, 4f, skip: -1);
        var o = new SceneObject("Block");
        o.Transform.SetPose(BlockAt, BlockTurn);
        var c = o.Attach<ColliderMesh>();
        c.FindsBoxes = findBoxes;
        c.Mesh = w.ToMesh("Block Collision");
        return c;
    }

    private static void Building(MeshWriter w, Vector2 center, float yaw, Vector2 size, float height)
    {
        var u = new Vector2(MathF.Cos(yaw), MathF.Sin(yaw)) * size.X / 2f;
        var v = new Vector2(-MathF.Sin(yaw), MathF.Cos(yaw)) * size.Y / 2f;
        Walls(w, new[] { center - u - v, center + u - v, center + u + v, center - u + v }, height, skip: -1);
    }

    private static void Walls(MeshWriter w, Vector2[] k, float height, int skip)
    {
        var mid = (k[0] + k[1] + k[2] + k[3]) / 4f;
        for (var i = 0; i < 4; i++)
        {
            if (i == skip) continue;
            var a = k[i];
            var b = k[(i + 1) % 4];
            var out2 = (a + b) / 2f - mid;
            w.Wall(a, b, Ground - 0.1f, Ground + height, new Vector3(out2.X, 0f, out2.Y), Color.White);
        }
        var top = new Vector3[4];
        for (var i = 0; i < 4; i++) top[i] = new Vector3(k[i].X, Ground + height, k[i].Y);
        w.Polygon(top, Color.White);
    }

    private static readonly (Vector3 From, Vector3 Direction)[] Rays = BuildRays();

    private static (Vector3, Vector3)[] BuildRays()
    {
        var rays = new List<(Vector3, Vector3)>();
        var random = new Random(5);
        // Down onto roofs, ground and edges; across at every height; slanting; up from under the ground.
        for (var i = 0; i < 160; i++) rays.Add((new Vector3(random.NextSingle() * 80f - 40f, 60f, random.NextSingle() * 80f - 40f), -Vector3.UnitY));
        for (var i = 0; i < 120; i++)
        {
            var angle = random.NextSingle() * MathF.Tau;
            var from = new Vector3(MathF.Cos(angle) * 45f, Ground + random.NextSingle() * 30f, MathF.Sin(angle) * 45f);
            var to = new Vector3(random.NextSingle() * 50f - 25f, Ground + random.NextSingle() * 10f, random.NextSingle() * 50f - 25f);
            rays.Add((from, Vector3.Normalize(to - from)));
        }
        for (var i = 0; i < 40; i++) rays.Add((new Vector3(random.NextSingle() * 60f - 30f, -5f, random.NextSingle() * 60f - 30f), Vector3.UnitY));
        // From inside the tall tower, outwards and down: its own faces are seen from behind.
        rays.Add((new Vector3(3f, 10f, 10f), Vector3.UnitX));
        rays.Add((new Vector3(3f, 10f, 10f), -Vector3.UnitY));
        rays.Add((new Vector3(3f, 10f, 10f), Vector3.UnitY));
        // Along a wall's face and onto a roof's corner.
        rays.Add((new Vector3(-40f, Ground + 5f, 5f), Vector3.UnitX));
        return rays.ToArray();
    }

    private static List<(string Name, Vector3 Point, Vector3 Normal)> Cast()
    {
        var hits = new List<(string, Vector3, Vector3)>();
        foreach (var (from, direction) in Rays)
        {
            // The rays are laid out in the block's frame.
            var hit = Engine.Physics.Raycast(BlockAt + Vector3.Transform(from, BlockTurn), Vector3.Transform(direction, BlockTurn), out var h, 100f);
            hits.Add((hit ? h.Collider!.Name : "none", hit ? h.Point : default, hit ? h.Normal : default));
        }
        return hits;
    }

    [Fact]
    public void Boxes_found_in_a_mesh_meet_rays_as_its_triangles_did()
    {
        Reset();
        var triangles = Block(findBoxes: false);
        var old = Cast();
        Assert.Equal((0, triangles.Mesh!.TriangleCount), triangles.ShapeCounts);

        Reset();
        var found = Block(findBoxes: true);
        var now = Cast();
        // The three buildings and the closed box; the shed and the wedge stay triangles with the ground.
        Assert.Equal((4, found.Mesh!.TriangleCount - 3 * 10 - 12), found.ShapeCounts);
        Assert.Equal(old.Count, now.Count);
        for (var i = 0; i < old.Count; i++)
        {
            Assert.True(old[i].Name == now[i].Name, $"ray {i} from {Rays[i].From}: {old[i].Name} then, {now[i].Name} now");
            Assert.True(Vector3.Distance(old[i].Point, now[i].Point) < 1e-3f, $"ray {i}: {old[i].Point} vs {now[i].Point}");
            Assert.True(Vector3.Distance(old[i].Normal, now[i].Normal) < 1e-3f, $"ray {i}: {old[i].Normal} vs {now[i].Normal}");
        }
        // The rays met roofs, walls and the ground, and some went through the open bottoms and the shed.
        Assert.Contains(now, h => h.Name == "Block" && h.Point.Y > Ground + 19f);
        Assert.Contains(now, h => h.Name == "Block" && MathF.Abs(h.Normal.Y) < 1e-3f);
        Assert.Contains(now, h => h.Name == "none");
        Assert.Equal("none", now[^4].Name);
    }

    private static readonly Quaternion BlockTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f);

    private static readonly Vector3 BlockAt = new(3f, 0f, -2f);

    private static PhysicsBody CarAt(float x, float z, float yaw) =>
        HeldShapeTests.Car(BlockAt + Vector3.Transform(new Vector3(x, Ground + 0.8f, z), BlockTurn), yaw + 0.2f);

    // Where each car is every quarter second, and how it is turned at the end.
    private static List<(List<Vector3> Path, Quaternion Turn)> Drive(bool findBoxes)
    {
        Reset();
        Block(findBoxes);
        // Head on into the tower, slanting into the turned building, across the kerb, into the shed.
        var cars = new[] { CarAt(1f, -4f, 0.2f), CarAt(-4f, -20f, -0.5f), CarAt(-36f, 3f, 1.87f), CarAt(36f, 23f, -MathF.PI / 2f) };
        var paths = cars.Select(_ => new List<Vector3>()).ToArray();
        for (var step = 1; step <= 250; step++)
        {
            Steps(1);
            if (step % 12 == 0)
                for (var i = 0; i < cars.Length; i++) paths[i].Add(cars[i].Transform.Position);
        }
        return cars.Select((c, i) => (paths[i], c.Transform.Rotation)).ToList();
    }

    [Fact]
    public void Cars_meet_boxes_found_in_a_mesh_where_they_met_its_triangles()
    {
        var old = Drive(findBoxes: false);
        var now = Drive(findBoxes: true);
        for (var i = 0; i < old.Count; i++)
        {
            for (var k = 0; k < old[i].Path.Count; k++)
                Assert.True(Vector3.Distance(old[i].Path[k], now[i].Path[k]) < 0.02f, $"car {i} at {k}: {old[i].Path[k]} vs {now[i].Path[k]}");
            Assert.True(MathF.Abs(Quaternion.Dot(old[i].Turn, now[i].Turn)) > 0.9999f, $"car {i} turned {old[i].Turn} vs {now[i].Turn}");
        }
        // The tower and the turned building stopped their cars: they stand still at the end, short of where they were headed.
        foreach (var i in new[] { 0, 1 })
            Assert.True(Vector3.Distance(now[i].Path[^1], now[i].Path[^4]) < 0.05f, $"car {i} still moving: {now[i].Path[^4]} to {now[i].Path[^1]}");
    }
}
