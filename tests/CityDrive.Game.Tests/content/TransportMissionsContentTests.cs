/*
 * Builds the three transport missions on the generated city plan and checks their wiring, their
 * variety and one delivery played to its end. The builder's order matters throughout: index 0 is
 * the parcels, 1 the other delivery and 2 the trailer tow, and the start sites use the same
 * indexes. Most checks read the missions while they are still switched off; the last test switches
 * them on and drives the parcels by direct calls. Cars are loaded before a build in the tests that
 * build.
 */
using System.Numerics;
using System.Xml.Linq;
using CityDrive.Game.content.city;
using CityDrive.Game.content.missions;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using static CityDrive.Game.missions.Mission;

namespace CityDrive.Game.Tests.content;

/// <summary>The city's deliveries and tow as built on the game city's sites.</summary>
public sealed class TransportMissionsContentTests : TransportFixture
{
    /// <summary>
    /// Generated on first use and then shared by the tests of this class, since the plan is only
    /// read here.
    /// </summary>
    private static readonly Lazy<CityPlan> City = new(() => CityGenerator.Generate(CityGenerator.GameSeed));

    private static readonly string[] Languages = ["English", "German", "Spanish", "Russian"];

    /// <summary>
    /// Makes a fresh set of missions for the calling test, with a bare object standing in as the
    /// canvas for their displays.
    /// </summary>
    private SceneObject[] Build()
    {
        var canvas = new SceneObject("Canvas");
        return TransportMissionsBuilder.Build(City.Value, canvas.Transform);
    }

    [Fact]
    public void The_missions_come_inactive_with_their_own_ids_texts_zones_and_displays()
    {
        LoadCars("a");
        var roots = Build();
        Assert.All(roots, r => Assert.False(r.LiveSelf));
        var missions = roots.Select(r => r.Get<Mission>()!).ToArray();
        Assert.Equal(3, missions.Select(m => m.missionID).Distinct().Count());

        // One set of text ids per language, read once so that the loops below only do lookups.
        var tables = Languages.ToDictionary(l => l, l => XDocument.Load(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", l, "Data.xml"))
            .Root!.Elements("text").Select(e => (string)e.Attribute("id")!).ToHashSet());
        foreach (var m in missions)
        {
            var ids = new List<string?> { m.missionID, m.destinationTargetTextId };
            // The two mission kinds keep their pickup text in different fields, so the one that
            // applies is added to the shared ids.
            if (m is ObjectTransportationMission d) ids.Add(d.objectTargetTextId);
            if (m is TrailerTransportation t) ids.Add(t.trailerTargetTextId);
            foreach (var language in Languages)
            foreach (var id in ids)
                Assert.True(id != null && tables[language].Contains(id), $"{language} has no text {id} for {m.missionID}");

            Assert.NotNull(m.ui);
            Assert.NotNull(m.targetMarkerTemplate?.Get<CityDrive.Game.@interface.MapProjectable>());
            Assert.NotNull(m.SceneObject.GetBelow<MissionMapProjectable>(includeInactive: true));

            // Zones count the player's car only; the finish zone is the delivery zone's and ends with a success.
            var zones = m.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true);
            Assert.All(zones, z => Assert.Equal(CityLayers.PlayerCarMask, z.mask));
            // The pattern fails on a missing collider as well as on one that is solid and would
            // block the car.
            Assert.All(zones, z => Assert.True(z.SceneObject.Get<ColliderBox>() is { IsTrigger: true }));
            var start = Assert.Single(zones, z => z.type == MissionTrigger.Type.START);
            var finish = Assert.Single(zones, z => z.type == MissionTrigger.Type.FINISH);
            Assert.True((finish.stopCar, finish.result) == (true, MissionResult.SUCCESS));
            var end = End(m);
            Assert.Same(end, finish.Transform.Parent);
            // Single demands exactly one loading bay within a centimetre of the end point, so a
            // mission ending elsewhere, or on two overlapping bays, fails.
            var bay = City.Value.Sites.Single(s => s.Kind == CitySiteTable.LoadingBay && Vector3.Distance(s.Position, end!.Position) < 0.01f);
            Assert.True(Vector3.Distance(bay.Point("bay")!.Value.Position, finish.Transform.Position) < 0.01f);
            // StartSites runs parallel to the built missions, so reordering one without the other
            // breaks this lookup.
            var startSite = City.Value.Site(TransportMissionsBuilder.StartSites[Array.IndexOf(missions, m)])!;
            Assert.True(Vector3.Distance(startSite.Point("zone")!.Value.Position, start.Transform.Position) < 0.01f);
        }
        // No two missions may share an end transform.
        Assert.Equal(3, missions.Select(End).Distinct().Count());
    }

    /// <summary>
    /// The end point is declared separately on the two mission kinds. A mission of a third kind
    /// would throw on the cast, so it has to be added here.
    /// </summary>
    private static Transform? End(Mission m) => m is ObjectTransportationMission o ? o.endTrigger : ((TrailerTransportation)m).endTrigger;

    [Theory]
    [InlineData(0, "depot_01")]
    [InlineData(1, "harbour_01")]
    [InlineData(2, "yard_01")]
    public void Each_start_is_a_short_drive_from_its_pickup(int mission, string pickup)
    {
        var start = City.Value.Site(TransportMissionsBuilder.StartSites[mission])!.Position;
        // Straight-line distance between the site centres, with 600 m as the upper limit.
        Assert.InRange(Vector3.Distance(start, City.Value.Site(pickup)!.Position), 0f, 600f);
    }

    [Fact]
    public void The_three_vary_in_chain_passes_locks_clocks_day_time_and_pay()
    {
        LoadCars("a");
        var missions = Build().Select(r => r.Get<Mission>()!).ToArray();
        // The cast also asserts that all three are timed missions; it throws on one that is not.
        var timed = missions.Cast<TimedMission>().ToArray();

        var chained = Assert.Single(missions, m => m.previousMission != null);
        // The predecessor must be one of the missions built here, otherwise the chained one could
        // wait for something outside this set.
        Assert.Contains(chained.previousMission, missions);
        Assert.Single(missions, m => m.showAlways);
        var once = Assert.Single(missions, m => m.singlePassMission);
        // A mission that can be passed only once must not also be the one that is always shown.
        Assert.False(once.showAlways);
        var night = Assert.Single(missions, m => m.applyDayTime);
        Assert.True((night.dayTime, night.returnDayTime) == (DayTime.NIGHT, true));
        Assert.Single(missions, m => m.rewardAnyway);
        Assert.Equal(3, timed.Select(m => m.missionTime).Distinct().Count());
        // The pair is compared as a whole: two missions may share one of the lock values, but not
        // both.
        Assert.Equal(3, missions.Select(m => (m.lockAfterComplete, m.lockAfterFailure)).Distinct().Count());

        var parcels = (ObjectTransportationMission)missions[0];
        // The objects array is still empty here, though four boxes already hang below the mission;
        // it is filled only once the mission is live, as the playthrough below shows.
        Assert.True((parcels.trunkRequired, parcels.neededObjectsToCapture, parcels.rewardPerObject, parcels.objects.Length) == (true, 3, 400, 0));
        Assert.Equal(4, parcels.SceneObject.GetAllBelow<TransportableObject>(includeInactive: true).Length);
        Assert.True(((ObjectTransportationMission)missions[1]).trunkRequired);
        Assert.Equal(1000, ((TrailerTransportation)missions[2]).GetReward());
    }

    [Fact]
    public void Every_box_fits_a_trunk_place_and_has_the_walking_players_thumb()
    {
        LoadCars("a");
        var roots = Build();
        var boxes = roots.SelectMany(r => r.GetAllBelow<TransportableObject>(includeInactive: true)).ToArray();
        Assert.Equal(8, boxes.Length);
        foreach (var box in boxes)
        {
            Assert.NotNull(box.mission);
            // The model has to be the box's first child, and its collider gives the size that is
            // measured next.
            Assert.Same(box.Transform.GetChild(0), box.model);
            // Width and depth are held to the 0.45 m spacing so that neighbouring boxes do not
            // overlap; the height limit is 0.4 m.
            var size = box.model!.SceneObject.Get<ColliderBox>()!.Size;
            // The closest trunk places of any car stand 0.45 m apart.
            Assert.True(size.X <= 0.45f && size.Z <= 0.45f && size.Y <= 0.4f, $"{box.Name} is {size}");
            var thumb = box.SceneObject.GetBelow<InteractiveButtonThumb>(includeInactive: true)!;
            // The thumb must point back at its own box, or pressing it would act on another one.
            Assert.Same(box, thumb.attachedObject);
            Assert.Equal(CityLayers.InteractionThumbs, thumb.SceneObject.Layer);
            Assert.NotNull(thumb.elementTemplate);
        }
    }

    [Fact]
    public void Switched_on_the_parcels_play_from_the_depot_to_the_shops_bay()
    {
        LoadCars("a");
        var roots = Build();
        foreach (var r in roots) r.SetLive(true);
        // Lets the newly live components run before their state is read.
        Frames(2);
        var parcels = roots[0].Get<ObjectTransportationMission>()!;
        var tow = roots[2].Get<TrailerTransportation>()!;
        // Until the tow is started its trailer is held kinematic and offers no thumb.
        Assert.True(tow.trailerRIg!.IsKinematic);
        Assert.False(tow.thumb!.SceneObject.IsLive);
        Assert.Equal(4, parcels.objects.Length);
        Assert.All(parcels.objects, b => Assert.True(b.SceneObject.IsLive));

        // This mission requires a trunk, so the car's lid is opened before any box is handled.
        SetLid(CarAt(0), true);
        parcels.StartMission();
        var finish = parcels.SceneObject.GetAllBelow<MissionTrigger>(includeInactive: true).Single(z => z.type == MissionTrigger.Type.FINISH);
        // Three of the four boxes are enough, matching neededObjectsToCapture. The finish zone is
        // checked before each one is taken, so it must still be off after the second and come on
        // with the third.
        for (var i = 0; i < 3; i++)
        {
            Assert.False(finish.SceneObject.IsLive);
            parcels.objects[i].Interact();
        }
        Assert.True(finish.SceneObject.IsLive);
        // Read just before finishing, so the check does not depend on the starting balance.
        var money = PlayerMoney.Money;
        parcels.FinishMission(MissionResult.SUCCESS);
        // The three boxes at 400 each account for 1200; the 2400 expected is the whole payout, not
        // just the part per object.
        Assert.Equal(money + 2400, PlayerMoney.Money);
        // After the finish, the models are back under their own boxes, including the ones that
        // were taken.
        Assert.All(parcels.objects, b => Assert.Same(b.Transform, b.model!.Parent));
        // Always open: ready again at once.
        Assert.False(parcels.Finished || parcels.Started);
    }
}
