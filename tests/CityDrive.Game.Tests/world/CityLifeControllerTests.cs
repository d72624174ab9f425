using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.sound;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.Tests.world;

public sealed class CityLifeControllerTests : IDisposable
{
    // Far from the world origin, so a ring drawn round the origin finds nothing.
    private static readonly Vector3 Eye = new(1000f, 1.7f, 1000f);
    private readonly LogCapture log = new();
    private readonly TempFolder data = new("citydrive-life-");

    private SceneObject camera = null!;

    public CityLifeControllerTests() => Build();

    private void Build()
    {
        CityLifeFixture.Reset(Eye with { Y = 0f }, 800f);
        camera = new SceneObject("camera");
        camera.Attach<Camera>();
        camera.Transform.Position = Eye;
        // Pedestrian points in a fan ahead, and a straight road ahead of the camera: points 10 m apart.
        for (var i = 0; i < 30; i++)
        {
            var p = new SceneObject("pedestrian point") { Layer = CityLayers.PedestrianPoints };
            p.Transform.Position = Eye with { Y = 0.2f } + new Vector3((i % 6 - 2.5f) * 8f, 0f, 60f + i * 2.5f);
            p.Attach<CityLifePoint>();
        }
        TrafficPoint? last = null;
        for (var i = 0; i < 40; i++)
        {
            var p = new SceneObject("road point") { Layer = CityLayers.RoadPoints };
            p.Transform.Position = Eye with { Y = 0.3f } + new Vector3(-4f, 0f, 55f + i * 10f);
            var point = p.Attach<TrafficPoint>();
            last?.LinkTo(point);
            last = point;
        }
        Engine.Loop.RunFrame(1.0 / 60);
    }

    public void Dispose()
    {
        log.Dispose();
        ContentRegistry.Clear();
        data.Dispose();
    }

    private static CityLifeController Controller(int citizens, int cars)
    {
        var o = new SceneObject("City Life");
        o.SetLive(false);
        var c = o.Attach<CityLifeController>();
        c.citizenMaxCount = citizens;
        c.trafficMaxCount = cars;
        o.SetLive(true);
        return c;
    }

    [Fact]
    public void The_first_steps_of_an_enable_spawn_round_the_camera_not_the_world_origin()
    {
        var c = Controller(5, 5);
        Assert.Single(c.citizens);
        Assert.Single(c.trafficCars);
        Assert.True(Vector3.Distance(c.citizens[0].Transform.Position, Eye) < c.citizenMaxDistance);
    }

    // The game scene's first step runs before its camera is made, which comes a frame later. Each
    // round is a fresh start with pedestrian points round the world origin too, behind the way a
    // missing camera looks (so what spawns there is sent away in the same step). What the walkers'
    // own components make on the street (their first frames above all) is counted in the third round;
    // a fresh engine's camera and lists around them are the fixture's, not theirs.
    [Fact]
    public void A_start_before_the_camera_wakes_every_look_so_their_first_walks_make_nothing()
    {
        var people = PedestrianTemplates.All;
        var own = people[0].GetAllBelow<Behaviour>(includeInactive: true).Select(b => " " + b.GetType().Name).ToHashSet();
        var made = new long[3];
        for (var round = 0; round < made.Length; round++)
        {
            if (round > 0) Build();
            for (var i = 0; i < 4; i++)
            {
                var p = new SceneObject("pedestrian point") { Layer = CityLayers.PedestrianPoints };
                p.Transform.Position = new Vector3(i * 5f, 0.2f, -100f);
                p.Attach<CityLifePoint>();
            }
            camera.SetLive(false);
            var c = Controller(people.Count, 0);
            Engine.Loop.RunFrame(FrameRunner.Sixtieth);
            camera.SetLive(true);
            FrameCostMeter.Clear();
            FrameCostMeter.Enabled = true;
            try
            {
                FrameRunner.RunUntil(() => c.citizens.Count == people.Count, 600);
            }
            finally
            {
                FrameCostMeter.Enabled = false;
            }
            made[round] = FrameCostMeter.Sections.Where(x => own.Any(x.Name.EndsWith)).Sum(x => x.Bytes);
            Assert.Equal(people.Count, c.citizens.Count);
            Assert.All(c.citizens, p => Assert.True(Vector3.Distance(p.Transform.Position, Eye) < c.citizenMaxDistance));
        }
        Assert.Equal(0, made[2]);
    }

    [Fact]
    public void A_spawned_car_wears_its_paint_on_its_far_body_too()
    {
        var car = Controller(0, 5).trafficCars[0];
        var body = car.Transform.FindChild("Body")!.SceneObject.Get<MeshRenderer>()!;
        var far = body.Transform.FindChild(CarNames.Far)!.SceneObject.Get<MeshRenderer>()!;
        var paint = body.GetCommonMaterial(CarBodyBuilder.Paint)!;
        Assert.EndsWith("(own)", paint.Name);
        Assert.Same(paint, far.GetCommonMaterial(CarBodyBuilder.Paint));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 5)]
    [InlineData(1f, 20)]
    public void The_density_sets_how_many_people_the_city_keeps(float density, int count)
    {
        TrafficSettings.TrafficDencity = density;
        var c = Controller(0, 0);
        new SceneObject("settings").Attach<TrafficSettings>().ApplySettings();
        c.trafficMaxCount = 0;
        FrameRunner.RunSeconds(12f);
        Assert.Equal(count, c.citizens.Count);
        Assert.Equal(count, TrafficSettings.Count);
    }

    [Fact]
    public void Behind_the_camera_half_the_ring_and_ahead_the_whole_ring_keep_what_is_there()
    {
        var c = Controller(0, 0);
        var ahead = PrefabPool.Instantiate(PedestrianTemplates.All[0], Eye + new Vector3(0f, -1.7f, 100f), Quaternion.Identity, null).Get<Citizen>()!;
        var behind = PrefabPool.Instantiate(PedestrianTemplates.All[1], Eye + new Vector3(0f, -1.7f, -100f), Quaternion.Identity, null).Get<Citizen>()!;
        c.AddCitizen(ahead);
        c.AddCitizen(behind);
        ahead.walkable = behind.walkable = false;
        FrameRunner.RunSeconds(1f);
        Assert.Equal([ahead], c.citizens);
        Assert.False(behind.SceneObject.LiveSelf);
    }

    [Fact]
    public void A_knocked_down_pedestrian_leaves_the_street_after_its_time_unless_it_came_back_from_the_pool_meanwhile()
    {
        var c = Controller(0, 0);
        var template = PedestrianTemplates.All[0];
        var down = PrefabPool.Instantiate(template, Eye + new Vector3(0f, -1.7f, 100f), Quaternion.Identity, null).Get<Citizen>()!;
        var again = PrefabPool.Instantiate(PedestrianTemplates.All[1], Eye + new Vector3(3f, -1.7f, 100f), Quaternion.Identity, null).Get<Citizen>()!;
        c.AddCitizen(down);
        c.AddCitizen(again);
        down.walkable = again.walkable = false;
        down.KnockDown(false);
        again.KnockDown(false);
        // Taken off and handed out again before its time is up: a new pedestrian as far as the street knows.
        c.citizens.Remove(again);
        again.SceneObject.SetLive(false);
        Assert.Same(again.SceneObject, PrefabPool.Instantiate(PedestrianTemplates.All[1], again.Transform.Position, Quaternion.Identity, null));
        c.AddCitizen(again);
        again.walkable = false;

        FrameRunner.RunSeconds(CityLifeController.CITIZEN_LIFETIME - 1f);
        Assert.Contains(down, c.citizens);
        Assert.True(down.SceneObject.LiveSelf);
        FrameRunner.RunSeconds(2f);
        Assert.DoesNotContain(down, c.citizens);
        Assert.False(down.SceneObject.LiveSelf);
        Assert.Contains(again, c.citizens);
        Assert.True(again.SceneObject.LiveSelf);
    }

    [Fact]
    public void Spawned_cars_take_a_segment_with_a_successor_and_switching_off_clears_the_city()
    {
        var c = Controller(3, 4);
        FrameRunner.RunSeconds(6f);
        Assert.Equal(4, c.trafficCars.Count);
        Assert.All(c.trafficCars, car => Assert.NotNull(car.TargetPoint));
        var all = c.trafficCars.Select(t => t.SceneObject).Concat(c.citizens.Select(p => p.SceneObject)).ToList();
        c.Enabled = false;
        Assert.Empty(c.trafficCars);
        Assert.Empty(c.citizens);
        Assert.All(all, o => Assert.False(o.LiveSelf));
        c.Enabled = true;
        FrameRunner.RunSeconds(3f);
        // The pool reuses what it made: no template has more instances than were ever live at once.
        foreach (var t in TrafficCarTemplates.All) Assert.True(PrefabPool.EntryCount(t) <= 4);
    }

    // Put down anywhere along its segment, a car heading for a junction's line could start over the
    // crossing, past its stop line, and stand there inside the junction while the line was closed.
    [Fact]
    public void A_car_heading_for_a_closed_line_is_put_down_behind_its_stop_line()
    {
        foreach (var point in SceneObject.FindAll<TrafficPoint>())
        {
            point.IsCrosswalk = true;
            point.IsCurrentCrosswalkPhase = false;
        }
        var c = Controller(0, 10);
        var nearest = float.MaxValue;
        var seen = new HashSet<TrafficCarV2>();
        for (var i = 0; i < 8 * 60; i++)
        {
            Engine.Loop.RunFrame(1.0 / 60);
            foreach (var car in c.trafficCars)
                if (seen.Add(car)) nearest = MathF.Min(nearest, Vector3.Distance(car.Transform.Position, car.TargetPoint!.Transform.Position));
        }
        Assert.True(seen.Count >= 6, $"only {seen.Count} cars spawned");
        Assert.True(nearest >= CityLifeController.TRAFFIC_SPAWN_LINE_GAP - 0.5f, $"a car was put down {nearest:0.0} m short of its line");
    }

    [Fact]
    public void The_pools_are_filled_for_the_city_at_once_and_spawns_and_despawns_then_make_no_copy()
    {
        var camera = StaticCamera.Transform!;
        var c = Controller(6, 4);
        var people = PedestrianTemplates.All;
        var cars = TrafficCarTemplates.All;
        int Total(IReadOnlyList<SceneObject> templates) => templates.Sum(PrefabPool.InstanceCount);
        FrameRunner.RunSeconds(1f);
        // A share of the count for every look, woken once and resting but for those on the street.
        var madePeople = Total(people);
        var madeCars = Total(cars);
        Assert.Equal(people.Count * (int)Math.Ceiling(6.0 / people.Count), madePeople);
        Assert.Equal(cars.Count * (int)Math.Ceiling(4.0 / cars.Count), madeCars);
        var live = c.Transform.Children.Count(t => t.SceneObject.LiveSelf);
        Assert.Equal(c.citizens.Count + c.trafficCars.Count, live);

        // The camera goes away (everything is sent off) and comes back, again and again: whichever look
        // is drawn, a resting copy of some look serves, and the pools never grow.
        for (var round = 0; round < 6; round++)
        {
            camera.Position = Eye + new Vector3(0f, 0f, -2000f);
            FrameRunner.RunSeconds(1.5f);
            camera.Position = Eye;
            FrameRunner.RunSeconds(3f);
            Assert.Equal(6, c.citizens.Count);
            Assert.Equal(madePeople, Total(people));
            Assert.Equal(madeCars, Total(cars));
        }
        Assert.True(c.trafficCars.Count > 0);
    }

    [Fact]
    public void The_one_shot_sounds_are_filled_for_a_horn_and_a_blow_of_every_car_and_a_cry_of_every_pedestrian()
    {
        GlobalAudioSystem.ResetForTests();
        GlobalAudioSystemConfig.ResetForTests();
        SoundLibrary.Register();
        var template = GlobalAudioSystemConfig.Instance!.oneShotPrefab!;
        var c = Controller(6, 4);
        FrameRunner.RunSeconds(0.5f);
        // Every car copy holds its engine's source for good; the rest rest again, silent, once their
        // instant is over, and the sounds of the street then take those.
        var engines = TrafficCarTemplates.All.Sum(PrefabPool.InstanceCount);
        var made = PrefabPool.InstanceCount(template);
        Assert.Equal(2 * 4 + 6 + engines, made);
        var clip = AudioClip.Create("horn", 1, new float[4410]);
        for (var i = 0; i < 2 * 4 + 6; i++) GlobalAudioSystem.PlayClipAtPoint(clip, Eye, 1f);
        Assert.Equal(made, PrefabPool.InstanceCount(template));
        Assert.False(PrefabPool.HasFree(template));
        // The count rising fills the pool up to the new one.
        c.citizenMaxCount = 10;
        FrameRunner.RunSeconds(0.5f);
        Assert.Equal(2 * 4 + 10 + engines, PrefabPool.InstanceCount(template));
        GlobalAudioSystemConfig.ResetForTests();
    }

    [Fact]
    public void Without_the_asset_nothing_spawns_and_one_error_says_why()
    {
        Assets.SetFolder(data.Path);
        try
        {
            var c = Controller(5, 5);
            FrameRunner.RunSeconds(2f);
            c.Enabled = false;
            c.Enabled = true;
            Assert.Empty(c.citizens);
            Assert.Empty(c.trafficCars);
            Assert.Single(log, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Assets.SetFolder(null);
        }
    }
}
