using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using Xunit;
using static CityDrive.Platform.Tests.Physics.PhysicsFixture;

namespace CityDrive.Platform.Tests.Rendering;

public class SealedMeshTests
{
    private static Mesh TwoSlotBox()
    {
        var w = new MeshWriter(2);
        w.Box(new Vector3(1f, 2f, 3f), Vector3.UnitX, Vector3.UnitY * 2f, Vector3.UnitZ * 0.5f, new Color(0.2f, 0.4f, 0.6f));
        var top = w.Vertex(new Vector3(0f, 5f, 0f), Vector3.UnitY, Vector2.Zero);
        var a = w.Vertex(new Vector3(1f, 5f, 0f), Vector3.UnitY, Vector2.UnitX);
        var b = w.Vertex(new Vector3(0f, 5f, 1f), Vector3.UnitY, Vector2.UnitY);
        w.Triangle(top, a, b, slot: 1);
        return w.ToMesh("sealed");
    }

    [Fact]
    public void A_released_mesh_keeps_its_counts_runs_and_bounds_and_refuses_its_arrays()
    {
        var mesh = TwoSlotBox();
        var (vertices, triangles, bounds) = (mesh.VertexCount, mesh.TriangleCount, mesh.Bounds);
        var runs = new[] { mesh.GetSubMesh(0), mesh.GetSubMesh(1) };
        var version = mesh.Version;

        Assert.False(mesh.ReleaseGeometry());
        Assert.True(mesh.HoldsGeometry);
        mesh.Seal();
        Assert.True(mesh.ReleaseGeometry());

        Assert.False(mesh.HoldsGeometry);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(bounds, mesh.Bounds);
        Assert.Equal(new Vector3(2f, 5f, 3.5f), mesh.Bounds.Max);
        Assert.Equal(runs, new[] { mesh.GetSubMesh(0), mesh.GetSubMesh(1) });
        Assert.True(mesh.HasColors);
        Assert.True(mesh.HasUvs);
        Assert.Equal(version, mesh.Version);
        Assert.Throws<InvalidOperationException>(() => mesh.Positions);
        Assert.Throws<InvalidOperationException>(() => mesh.Indices);
        Assert.Throws<InvalidOperationException>(() => mesh.Colors);
    }

    [Fact]
    public void Every_change_to_a_sealed_mesh_is_refused()
    {
        var mesh = TwoSlotBox();
        mesh.Seal();
        var version = mesh.Version;
        var changes = new Action[]
        {
            () => mesh.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ }, new Vector3[3], new[] { 0, 1, 2 }),
            () => mesh.SetSubMeshes(new[] { new SubMesh(0, 3) }),
            () => mesh.SetColors(null),
            () => mesh.ComputeNormals(),
            () => mesh.MarkChanged(),
        };
        foreach (var change in changes) Assert.Throws<InvalidOperationException>(change);
        Assert.Equal(version, mesh.Version);
        Assert.True(mesh.HoldsGeometry);
    }

    [Fact]
    public void A_mesh_a_collider_reads_keeps_its_arrays_and_still_collides()
    {
        Reset();
        var ground = MeshGround(40f);
        var mesh = ground.Mesh!;
        mesh.Seal();
        Assert.False(mesh.ReleaseGeometry());
        Assert.True(mesh.HoldsGeometry);

        var ball = Sphere(new Vector3(0f, 2f, 0f));
        Seconds(1.5f);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_collider_given_a_mesh_already_released_collides_with_nothing_and_does_not_throw()
    {
        Reset();
        var mesh = MeshBuilder.Plane(40f, 40f, 4, 4);
        mesh.Seal();
        Assert.True(mesh.ReleaseGeometry());
        var o = new SceneObject("Ground");
        o.Attach<ColliderMesh>().Mesh = mesh;

        var ball = Sphere(new Vector3(0f, 2f, 0f));
        Seconds(1f);
        Assert.True(ball.Position.Y < 0f);
    }
}
