using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.content;

/// <summary>The missions' map markers: on the scene's maps without being told them, each with its own badge.</summary>
public sealed class MissionMarkersTests : ServicesTest
{
    [Fact]
    public void A_mission_marker_finds_the_maps_as_it_wakes_and_each_copy_holds_its_own_badge()
    {
        // Built asleep like a mission, before the maps are there to be looked up (as in a scene being built).
        var mission = new SceneObject("Mission");
        mission.SetLive(false);
        var marker = MissionMarkers.Mission(mission, new Vector3(500f, 0f, 500f));
        var canvas = UiKit.Canvas("Maps");
        canvas.SceneObject.SetLive(false);
        var min = new SceneObject("min").Transform;
        var max = new SceneObject("max").Transform;
        max.Position = new Vector3(1000f, 0f, 1000f);
        var maps = new[] { "Full", "Mini" }.Select(n => CityMapBuilder.Build(UiKit.Element(n, canvas.Transform).Centered(400f, 400f), null, min, max, round: n == "Mini")).ToArray();
        canvas.SceneObject.SetLive(true);
        mission.SetLive(true);
        Frames(2);

        Assert.Equal(maps.Length, marker.additionalMaps.Length);
        var badges = new List<SceneObject>();
        foreach (var map in maps)
        {
            var copy = Assert.Single(map.container!.SceneObject.GetAllBelow<MissionMarkerHolder>(includeInactive: true));
            Assert.NotSame(MissionMarkers.MarkerTemplate, copy.SceneObject);
            Assert.True(copy.doubleRewardUI!.Transform.IsChildOf(copy.Transform), "the badge is not the copy's own");
            badges.Add(copy.doubleRewardUI);
            var image = copy.Get<UiImage>()!;
            Assert.Equal(MapMarkerColors.Mission, image.Color);
        }
        Assert.Equal(2, badges.Distinct().Count());
        // Read at 0 while the chain waits.
        Assert.Equal(MissionMarkers.ChainWaiting.r, marker.color.Evaluate(0f).r, 2);
        Assert.NotNull(MissionMarkers.TargetTemplate.Get<MapProjectable>());
    }
}
