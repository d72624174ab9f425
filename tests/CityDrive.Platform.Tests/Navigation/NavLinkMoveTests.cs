using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Platform.Tests.Navigation;

/// <summary>A link whose ends move with what carries them (a car's) across polygons it never touched before.</summary>
public class NavLinkMoveTests
{
    [Fact]
    public void A_moving_link_makes_nothing_on_new_polygons_and_is_found_only_where_it_is()
    {
        Engine.Reset();
        // Two lanes of sidewalk with a gap between them: only the link crosses it.
        var mesh = NavGrid.Build(new string('S', 40), new string('.', 40), new string('S', 40));
        var world = NavigationWorld.Current;
        world.SetMesh(mesh);
        var id = world.AddLink(NavGrid.At(0, 0), NavGrid.At(0, 2), NavGrid.Crosswalk);
        // The first cells pay for the lists the link is filed in.
        for (var x = 0; x < 4; x++) world.MoveLink(id, NavGrid.At(x, 0), NavGrid.At(x, 2));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var x = 4; x < 40; x++) world.MoveLink(id, NavGrid.At(x, 0), NavGrid.At(x, 2));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal((mesh.FindNearest(NavGrid.At(39, 0), 1f, NavigationWorld.EveryArea, out _), mesh.FindNearest(NavGrid.At(39, 2), 1f, NavigationWorld.EveryArea, out _)),
            world.GetLinkPolygons(id));
        var path = new NavPath();
        world.FindPath(NavGrid.At(30, 0), NavGrid.At(30, 2), NavigationWorld.EveryArea, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.UsesLinks);
        // Back on a cell it left long ago: found there, and no longer where it was.
        world.MoveLink(id, NavGrid.At(5, 0), NavGrid.At(5, 2));
        world.FindPath(NavGrid.At(5, 0), NavGrid.At(5, 2), NavigationWorld.EveryArea, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        world.FindPath(NavGrid.At(39, 0), NavGrid.At(39, 2), NavigationWorld.EveryArea, path);
        Assert.True(path.Length > 100f, $"a path of {path.Length} m: the link still counts where it was");
    }
}
