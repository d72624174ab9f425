/*
 * Compares the street meshes that a feed prepares on a worker thread with those of a
 * CityRoadMeshes run directly on the test's thread from the same plan. Tiles are taken by a
 * running index, row by row, with the countryside after the last tile, and the helpers Same and
 * Shape compare drawn and collision meshes. A second test breaks a plan on purpose to show how a
 * failure on the worker reaches the taker.
 */
using System.Globalization;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>The street tiles' meshes made on a worker thread: as the tiles written one after another on one thread, in their order, the countryside last, a failure reported.</summary>
public sealed class CityStreetFeedTests : IClassFixture<CityPlanFixture>
{
    private readonly CityPlan plan;

    public CityStreetFeedTests(CityPlanFixture city) => plan = city.Plan;

    [Fact]
    public void Tiles_taken_from_the_worker_are_those_written_row_by_row_on_one_thread_then_the_countryside()
    {
        TestEngine.Reset();
        // The reference: its shared parts are built first, then each tile on demand inside the
        // loop.
        var alone = new CityRoadMeshes(plan);
        alone.BuildShared();
        using var feed = new CityStreetFeed(plan);
        var index = 0;
        var hung = 0;
        for (var r = 0; r < CityRoadMeshes.Tiles; r++)
        for (var c = 0; c < CityRoadMeshes.Tiles; c++)
        {
            var tile = alone.BuildTile(c, r);
            // The index rises for empty tiles too, so it stays r * Tiles + c; an empty tile is
            // taken as null, not left out.
            var taken = feed.Take(index++);
            var name = string.Create(CultureInfo.InvariantCulture, $"street_tile_{c}_{r}");
            if (tile.Asphalt.IsEmpty && tile.Sidewalks.IsEmpty)
            {
                Assert.Null(taken);
                continue;
            }
            Assert.NotNull(taken);
            Assert.Equal(name, taken.Name);
            Same(tile.Asphalt, taken.Asphalt);
            Same(tile.Paint, taken.Markings);
            Same(tile.Sidewalks, taken.Sidewalks);
            Same(tile.Kerbs, taken.Kerbs);
            Same(tile.Rails, taken.Rails);
            Shape(tile.Collision, taken.Collision);
            hung++;
        }
        // Guards against a run in which nearly every tile is empty and the comparisons are
        // skipped.
        Assert.True(hung > 10, $"{hung} street tiles");
        var countryside = feed.Take(index);
        Assert.NotNull(countryside);
        Assert.Equal("Countryside", countryside.Name);
        Same(alone.Countryside, countryside.Ground);
        Shape(alone.Countryside, countryside.Collision);
        // Every tile taken: the river's meshes are the taker's to read, written as on one thread.
        Assert.Equal(alone.Quays.ToShapeMesh("q").Positions, feed.Roads.Quays.ToShapeMesh("q").Positions);
    }

    [Fact]
    public void A_tile_that_fails_on_the_worker_is_reported_made_and_thrown_where_it_is_taken()
    {
        TestEngine.Reset();
        var broken = new CityPlan(1);
        // The null piece makes the worker throw a NullReferenceException while it builds the
        // meshes.
        broken.SidewalkPieces.Add(null!);
        using var feed = new CityStreetFeed(broken);
        Assert.True(SpinWait.SpinUntil(() => feed.IsMade(0), TimeSpan.FromSeconds(30)), "a failed tile is never reported, so a caller doing other work until it is made would spin for good");
        // Taking the tile throws on the caller's thread; the worker's own exception is kept as the
        // inner one, so its cause is not lost.
        var failure = Assert.Throws<InvalidOperationException>(() => feed.Take(0));
        Assert.IsType<NullReferenceException>(failure.InnerException);
    }

    /// <summary>
    /// An empty writer must come back as no mesh at all, not as a mesh without triangles.
    /// </summary>
    private static void Same(MeshWriter writer, Mesh? taken)
    {
        if (writer.IsEmpty)
        {
            Assert.Null(taken);
            return;
        }
        Assert.NotNull(taken);
        var expected = writer.ToMesh("expected", seal: true);
        Assert.Equal(expected.Positions, taken.Positions);
        Assert.Equal(expected.Indices, taken.Indices);
        // Missing colours are compared as null, so a mesh with colours never equals one without.
        Assert.Equal(expected.HasColors ? expected.Colors : null, taken.HasColors ? taken.Colors : null);
    }

    /// <summary>
    /// Collision meshes are compared by positions and indices only, against the writer's shape mesh
    /// instead of its drawn one.
    /// </summary>
    private static void Shape(MeshWriter writer, Mesh? taken)
    {
        if (writer.IsEmpty)
        {
            Assert.Null(taken);
            return;
        }
        Assert.NotNull(taken);
        var expected = writer.ToShapeMesh("expected");
        Assert.Equal(expected.Positions, taken.Positions);
        Assert.Equal(expected.Indices, taken.Indices);
    }
}
