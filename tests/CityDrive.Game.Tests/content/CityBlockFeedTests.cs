/*
 * Compares city block meshes made by CityBlockFeed's workers with those made on the calling
 * thread, and checks how a failed block reaches its taker. The feed tests hand it a short list of
 * blocks, ask with IsMade or Take by index, and dispose it at the end. A null block stands in for
 * one that fails. The last test builds the whole city instead and walks its tree to check the mesh
 * ids.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Game.content.city;

namespace CityDrive.Game.Tests.content;

/// <summary>The blocks' meshes made on worker threads: as one thread makes them, in the plan's order, numbered as made there, failures reported.</summary>
public sealed class CityBlockFeedTests : IClassFixture<CityPlanFixture>, IDisposable
{
    /// <summary>
    /// One name per building style, in the enum's order. The feed and the single-threaded run get
    /// the same array, so their mesh names can be compared.
    /// </summary>
    private static readonly string[] WindowsNames = Enum.GetValues<CityBuildingStyle>().Select(s => "Windows " + s).ToArray();
    private readonly CityPlan plan;
    private readonly TempDataFolder data = new("citydrive-feed-");

    public CityBlockFeedTests(CityPlanFixture city) => plan = city.Plan;

    public void Dispose() => data.Dispose();

    [Fact]
    public void Blocks_made_by_several_workers_are_taken_in_plan_order_as_one_thread_makes_them()
    {
        TestEngine.Reset();
        var blocks = plan.Blocks.Take(48).ToList();
        // One mesh builder serves all 48 blocks in turn, so the comparison would also show
        // geometry left over from the block before.
        var alone = new CityBuildingMeshes(blocks[0]);
        using var feed = new CityBlockFeed(blocks, WindowsNames, workerCount: 4);
        for (var i = 0; i < blocks.Count; i++)
        {
            var expected = Meshes(CityBlockParts.Make(alone, blocks[i], WindowsNames));
            var taken = Meshes(feed.Take(i));
            // Comparing the name sequences first also proves equal counts, which keeps the index k
            // below within both lists.
            Assert.Equal(expected.Select(m => m.Name), taken.Select(m => m.Name));
            for (var k = 0; k < expected.Count; k++)
            {
                Assert.Equal(expected[k].Positions, taken[k].Positions);
                Assert.Equal(expected[k].Indices, taken[k].Indices);
                // Colours are read only from a mesh that has them. Null stands for none, so a mesh
                // coloured on one side alone fails.
                Assert.Equal(expected[k].HasColors ? expected[k].Colors : null, taken[k].HasColors ? taken[k].Colors : null);
            }
        }
    }

    [Fact]
    public void A_block_that_fails_on_a_worker_is_thrown_where_it_is_taken_and_the_blocks_before_it_still_come()
    {
        TestEngine.Reset();
        // The null entry makes the worker throw a NullReferenceException at index 3, after three
        // good blocks.
        var blocks = new List<CityBlock>(plan.Blocks.Take(3)) { null! };
        using var feed = new CityBlockFeed(blocks, WindowsNames, workerCount: 1);
        for (var i = 0; i < 3; i++) Assert.NotNull(feed.Take(i));
        // The worker's own exception must arrive as the inner one, so the cause is not lost
        // between threads.
        var failure = Assert.Throws<InvalidOperationException>(() => feed.Take(3));
        Assert.IsType<NullReferenceException>(failure.InnerException);
    }

    [Fact]
    public void A_block_is_reported_made_once_it_can_be_taken_and_a_failed_block_too_so_a_caller_asking_never_waits_forever()
    {
        TestEngine.Reset();
        var blocks = new List<CityBlock>(plan.Blocks.Take(2)) { null! };
        using var feed = new CityBlockFeed(blocks, WindowsNames, workerCount: 1);
        // The 30 s limit turns a block that is never reported into a failed test instead of a
        // hang.
        Assert.True(SpinWait.SpinUntil(() => feed.IsMade(1), TimeSpan.FromSeconds(30)), "the second block never reported made");
        // Asked without waiting: the one worker must have finished block 0 by the time block 1 is
        // made.
        Assert.True(feed.IsMade(0));
        Assert.NotNull(feed.Take(0));
        Assert.True(SpinWait.SpinUntil(() => feed.IsMade(2), TimeSpan.FromSeconds(30)), "a failed block is never reported, so a caller doing other work until it is made would spin for good");
        Assert.Throws<InvalidOperationException>(() => feed.Take(2));
    }

    [Fact]
    public void The_built_city_numbers_its_block_meshes_in_the_order_they_hang_in_the_tree()
    {
        TestEngine.Reset();
        var builder = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
        // The build advances only as its steps are enumerated, so the empty loop runs it to its
        // end.
        foreach (var _ in builder.Build(Engine.Scenes.ActiveScene)) { }
        var blocks = builder.Root.Transform.FindChild("Blocks")!.SceneObject;
        var seen = new HashSet<Mesh>();
        var last = 0;
        var counted = 0;
        // Depth first, as one thread made them: a block's near parts, then its far version, block after block.
        foreach (var r in blocks.GetAllBelow<MeshRenderer>(includeInactive: true))
        {
            // A mesh shared by several renderers counts where it is first met; seeing it again
            // later would break the rising order.
            if (r.Mesh == null || !seen.Add(r.Mesh)) continue;
            Assert.True(r.Mesh.Id > last, $"{r.Mesh.Name} is numbered {r.Mesh.Id}, before a mesh hung ahead of it ({last})");
            last = r.Mesh.Id;
            counted++;
        }
        // Guards against an empty or nearly empty tree, which would pass the order check without
        // testing it.
        Assert.True(counted > 1000, $"{counted} block meshes");
    }

    // Every mesh a block's parts hold, in the order they were made.
    private static List<Mesh> Meshes(CityBlockParts p)
    {
        var all = new List<Mesh?> { p.Ground, p.Walls, p.Roofs, p.Trim, p.FineTrim };
        all.AddRange(p.LitWindows);
        all.AddRange([p.DarkGlass, p.ShopGlass, p.Metal, p.Clock, p.Collision, p.FarFacades, p.FarWalls, p.FarRoofs, p.FarTrim]);
        all.AddRange(p.FarLitWindows);
        all.AddRange([p.FarDarkGlass, p.FarShopGlass]);
        // Parts a block does not have are null and drop out here, so one missing on one side shows
        // up as a difference in the names.
        return all.OfType<Mesh>().ToList();
    }
}
