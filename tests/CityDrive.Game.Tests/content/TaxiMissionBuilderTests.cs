/*
 * Builds the taxi mission on the generated city inside a throwaway scene and inspects the
 * resulting objects without starting the mission. A second test reads the shipped language tables
 * and looks up the text ids that the builder uses. Engine and content registry are static state,
 * so they are reset on both sides of a test.
 */
using System.Numerics;
using System.Xml.Linq;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.ui;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;

namespace CityDrive.Game.Tests.content;

/// <summary>The taxi built on the game's city: what a scene switches on, and the texts it shows.</summary>
public sealed class TaxiMissionBuilderTests : IDisposable
{
    public TaxiMissionBuilderTests()
    {
        TestEngine.Reset();
        ContentRegistry.Clear();
    }

    public void Dispose()
    {
        ContentRegistry.Clear();
        TestEngine.Reset();
    }

    [Fact]
    public void The_taxi_is_built_inactive_on_the_citys_stops_with_its_zones_marker_and_display()
    {
        // Both locals are filled by the scene callback, which runs during Load; they stay null if
        // the scene is never built.
        SceneObject? made = null;
        CityBuilder? city = null;
        Engine.Scenes.AddTestScene(new SceneDefinition("taxi-content", scene =>
        {
            city = new CityBuilder(CityGenerator.GameSeed, CityTimeOfDay.Noon);
            // Build yields its work in steps, so the enumeration has to be drained before the taxi
            // is placed; the yielded values themselves are not needed.
            foreach (var _ in city.Build(scene)) { }
            made = TaxiMissionBuilder.Build(city, UiKit.Canvas("Missions").Transform);
        }));
        Engine.Scenes.Load("taxi-content");
        Assert.NotNull(made);
        var o = made!;
        // The root comes switched off, which is why the searches below it pass includeInactive:
        // true.
        Assert.False(o.LiveSelf);
        var taxi = o.Get<TaxiMission>()!;
        Assert.Equal("mission_taxi", taxi.missionID);
        Assert.Equal(120f, taxi.timePerKM);
        Assert.Equal(300f, taxi.missionTime);
        Assert.NotEmpty(taxi.clientTemplates);
        Assert.All(taxi.clientTemplates, t => Assert.NotNull(t.Get<MissionHuman>()));
        Assert.NotNull(taxi.targetMarkerTemplate?.Get<CityDrive.Game.@interface.MapProjectable>());

        // One start zone, masked to the player's cars, at the start site beside the stand.
        var start = o.GetAllBelow<MissionTrigger>(includeInactive: true).Single(t => t is not TaxiMissionTrigger);
        Assert.Equal(MissionTrigger.Type.START, start.type);
        Assert.Equal(CityLayers.PlayerCarMask, start.mask);
        var site = city!.Plan.Sites.Single(s => s.Id == TaxiMissionBuilder.StartSite);
        // Positions are compared by distance with a millimetre of tolerance, since transforms go
        // through float arithmetic.
        Assert.True(Vector3.Distance(site.Point("zone")!.Value.Position, start.Transform.Position) < 1e-3f);
        Assert.NotNull(start.Get<ColliderBox>());

        // The trip zones: off, a START and a FINISH taxi zone masked the same way.
        var pickUp = taxi.tripStartTrigger!.SceneObject;
        var dropOff = taxi.tripEndTrigger!.SceneObject;
        Assert.False(pickUp.LiveSelf);
        Assert.False(dropOff.LiveSelf);
        Assert.Equal(MissionTrigger.Type.START, pickUp.Get<TaxiMissionTrigger>()!.type);
        Assert.Equal(MissionTrigger.Type.FINISH, dropOff.Get<TaxiMissionTrigger>()!.type);
        Assert.All(new[] { pickUp, dropOff }, z => Assert.Equal(CityLayers.PlayerCarMask, z.Get<TaxiMissionTrigger>()!.mask));

        // Every taxi stop of the city, its zone point on the road and 3-4 client points.
        var stops = o.GetAllBelow<TaxiPosition>(includeInactive: true);
        var sites = city.Plan.Sites.Where(s => s.Kind == CitySiteTable.TaxiStop).ToList();
        // Equal counts come first because the loop pairs stops and sites by index: the builder
        // must keep the order of the plan's sites, or the positions no longer match.
        Assert.Equal(sites.Count, stops.Length);
        for (var i = 0; i < stops.Length; i++)
        {
            Assert.True(Vector3.Distance(sites[i].Point("stop")!.Value.Position, stops[i].trigger!.Position) < 1e-3f);
            var points = TaxiMissionBuilder.ClientPoints(sites[i]);
            Assert.Equal(points.Length, stops[i].clients.Length);
            // Client transforms must follow the order of ClientPoints as well, as index k is
            // compared with index k.
            for (var k = 0; k < points.Length; k++) Assert.True(Vector3.Distance(points[k], stops[i].clients[k].Position) < 1e-3f);
        }

        Assert.Single(o.GetAllBelow<MissionMapProjectable>(includeInactive: true));
        var ui = Assert.IsType<TaxiMissionUI>(taxi.ui);
        // The two reason texts sit below the fail display and start off, so showing a failure does
        // not by itself show a reason.
        Assert.True(ui.timeOverUI!.Transform.IsChildOf(ui.failUI!.Transform));
        Assert.True(ui.clientDeadUI!.Transform.IsChildOf(ui.failUI.Transform));
        Assert.False(ui.timeOverUI.LiveSelf);
        Assert.False(ui.clientDeadUI.LiveSelf);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("German")]
    [InlineData("Russian")]
    [InlineData("Spanish")]
    public void Every_text_the_taxi_shows_is_in_every_shipped_language(string language)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", language, "Data.xml");
        // Entries with an empty value are dropped before the ids are collected, so a text that
        // exists but was left untranslated and blank counts as missing.
        var ids = XDocument.Load(file).Root!.Elements("text").Where(e => e.Value.Length > 0).Select(e => (string)e.Attribute("id")!).ToHashSet();
        string[] shown =
        [
            TaxiMissionBuilder.MissionId, TaxiMissionBuilder.PickUpTextId, TaxiMissionBuilder.ClientTextId,
            TaxiMissionBuilder.DropOffTextId, TaxiMissionBuilder.TimeOverTextId, TaxiMissionBuilder.ClientDeadTextId,
            TaxiMissionBuilder.TargetTextId, TaxiMissionBuilder.RewardTextId,
        ];
        // Assert.All gathers the failures, so one run names all the ids a language lacks.
        Assert.All(shown, id => Assert.Contains(id, ids));
    }
}
