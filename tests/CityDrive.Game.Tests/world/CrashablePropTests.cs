/*
 * Runs street props through their whole cycle in a small physics scene: a vehicle enters a prop's
 * zone, the prop gets a body, a hit crashes it, it hides and later stands intact again. Tests
 * build props with Bin, Part or LetteredSign, bring a Mover near or call OnCrashed directly,
 * advance the engine with Steps or Seconds, and then read the prop, the pools and the static crash
 * count. Props under the city's folder borrow bodies from a PropBodyPool, and fallen signs in a
 * city borrow copies of their lettering from a FallenNamePool. Three tests also demand that a
 * warmed-up crash or borrowing allocates zero bytes. The engine, the crash event and the services
 * are static, so setup and cleanup must stay paired.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.world;

namespace CityDrive.Game.Tests.world;

public sealed class CrashablePropTests : SaveStoreTest
{
    /// <summary>
    /// Names of the props that raised the static crash event, in order. A name may appear more than
    /// once for one crash, which is why tests compare the distinct names.
    /// </summary>
    private readonly List<string> crashes = new();
    /// <summary>
    /// Held in a field so that Dispose removes the very delegate the constructor added. The same
    /// lambda written a second time would be another delegate, and the static event would keep this
    /// test alive.
    /// </summary>
    private readonly DynamicObject.DynamicObjectDelegate listener;

    public CrashablePropTests()
    {
        // The engine is reset before the listener and the ground are added. The test that resets
        // the engine halfway has to add both again afterwards.
        TestEngine.Reset();
        GameData.Load();
        listener = (obj, _) => crashes.Add(obj.Name);
        DynamicObject.onObjectCrashed += listener;
        Ground();
    }

    /// <summary>
    /// The slab is 1 m thick with its centre at y = -0.5, so its top lies at y = 0, where the props
    /// are placed.
    /// </summary>
    private static void Ground()
    {
        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(400f, 1f, 400f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
    }

    public override void Dispose()
    {
        DynamicObject.onObjectCrashed -= listener;
        TestEngine.Reset();
        base.Dispose();
    }

    /// <summary>
    /// A frame lasts exactly one fixed step here, so a count of frames is also a count of physics
    /// steps. The default of two lets a car that was just moved be noticed before the test looks.
    /// </summary>
    private static void Steps(int n = 2) => Engine.Loop.RunFrames(n, Engine.Time.FixedDelta);

    /// <summary>
    /// Rounds up to whole steps, so a time that is no multiple of the step runs slightly longer and
    /// not shorter.
    /// </summary>
    private static void Seconds(float s) => Engine.Loop.RunFrames((int)MathF.Ceiling(s / Engine.Time.FixedDelta), Engine.Time.FixedDelta);

    /// <summary>The city's props folder with its bodies ready to lend, made once a test.</summary>
    private PropBodyPool? pool;

    /// <summary>
    /// The folder is off while the pool is attached, so size is already 4 when the pool goes live.
    /// xUnit builds a new instance of the class for each test case, so the pool field starts as
    /// null and no pool passes from one case to the next.
    /// </summary>
    private Transform Props()
    {
        if (pool != null) return pool.Transform;
        var props = new SceneObject("Props") { Layer = CityLayers.Props };
        props.SetLive(false);
        pool = props.Attach<PropBodyPool>();
        pool.size = 4;
        props.SetLive(true);
        return props.Transform;
    }

    /// <summary>A bin as the city makes one (a drawing and a solid on the prop), made crashable with a decoration; under the city's props folder when pooled.</summary>
    private DynamicObject Bin(string name, Vector3 at, bool pooled = false)
    {
        // The solid is 0.6 m wide and 1 m tall with its centre at half height, so it stands on the
        // ground and its sides lie 0.3 m from the prop's position. The tests work out their car
        // distances from these numbers.
        var o = new SceneObject(name) { Layer = CityLayers.Props };
        if (pooled) o.Transform.SetParent(Props(), false);
        o.Transform.Position = at;
        var solid = o.Attach<ColliderBox>();
        solid.Center = new Vector3(0f, 0.5f, 0f);
        solid.Size = new Vector3(0.6f, 1f, 0.6f);
        var alive = new SceneObject("Alive") { Layer = CityLayers.Props };
        alive.Transform.SetParent(o.Transform, false);
        var d = PropCrash.Simple(o, 15f, new Vector3(0f, 0.3f, 0f), new());
        // The prop is switched off around the assignment, so that it goes live again with
        // alliveObject already set.
        o.SetLive(false);
        d.alliveObject = alive;
        o.SetLive(true);
        return d;
    }

    /// <summary>A body flying along +x at <paramref name="speed"/>, without gravity.</summary>
    private static PhysicsBody Mover(string name, int layer, Vector3 at, float speed)
    {
        // The body is a 1 m cube, so its front lies 0.5 m ahead of its position. Without gravity
        // it keeps its height: at y = 0.6 it spans 0.1 to 1.1 and clears the ground. A speed of 0
        // leaves it parked where it was put.
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.Attach<ColliderBox>().Size = new Vector3(1f, 1f, 1f);
        var body = o.Attach<PhysicsBody>();
        body.Mass = 1000f;
        body.HasGravity = false;
        body.Velocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    /// <summary>
    /// The speeds 9.5 and 10.5 enclose the limit of 10 m/s for a body on the Default layer, while 1
    /// m/s is enough on the two car layers. The last flag repeats cases with a borrowed body, which
    /// must not change the outcome.
    /// </summary>
    [Theory]
    [InlineData(CityLayers.PlayerCars, 1f, true, false)]
    [InlineData(CityLayers.TrafficCars, 1f, true, false)]
    [InlineData(CityLayers.Default, 9.5f, false, false)]
    [InlineData(CityLayers.Default, 10.5f, true, false)]
    [InlineData(CityLayers.PlayerCars, 1f, true, true)]
    [InlineData(CityLayers.Default, 9.5f, false, true)]
    [InlineData(CityLayers.Default, 10.5f, true, true)]
    public void a_vehicle_crashes_a_prop_at_any_speed_anything_else_only_above_ten_metres_a_second(int layer, float speed, bool crashed, bool pooled)
    {
        // The mover touches the bin when its centre is at x = -0.8, the sum of the half widths 0.5
        // and 0.3. Starting a further speed / 3 back gives fast and slow movers the same third of
        // a second, and leaves the rest of the second for the crash.
        var bin = Bin("bin", new Vector3(0f, 0f, 0f), pooled);
        // Touching the model's solid a third of a second from now.
        Mover("mover", layer, new Vector3(-0.8f - speed / 3f, 0.6f, 0f), speed);
        Seconds(1f);
        Assert.Equal(crashed, bin.IsCrashed);
        // The event may come more than once from one crash, so the names are reduced to distinct
        // ones. TotalCrashed has no such leeway and must be exactly 1.
        Assert.Equal(crashed ? new[] { "bin" } : [], crashes.Distinct());
        Assert.Equal(crashed ? 1 : 0, DynamicObject.TotalCrashed);
        Assert.Equal(!crashed, bin.alliveObject!.LiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_prop_crashed_again_counts_once_hides_after_its_life_and_returns_intact_where_it_stood(bool pooled)
    {
        var bin = Bin("bin", new Vector3(0f, 0f, 0f), pooled);
        var model = bin.model!;
        var stood = model.Position;
        // From x = -3 at 3 m/s the car has 2.2 m to go until it touches at -0.8, about 0.73 s, so
        // the crash falls well within the 1.5 s that follow.
        var car = Mover("car", CityLayers.PlayerCars, new Vector3(-3f, 0.6f, 0f), 3f);
        Seconds(1.5f);
        Assert.True(bin.IsCrashed);
        Assert.True(crashes.Count >= 1);
        // The car is taken away and stopped, so what happens from here on comes from the prop's
        // own timers and not from a second hit.
        car.Position = new Vector3(0f, 0.6f, -30f);
        car.Velocity = Vector3.Zero;
        Steps();
        // Still in flight and crashed: keeps its body though the car is gone.
        Assert.True(bin.IsPhysical);
        // The cast picks the overload that takes a collision; null stands for a crash without a
        // contact. The prop is crashed already, so neither the running total nor the saved number
        // may go up.
        bin.OnCrashed((Collision?)null);
        Assert.Equal(1, DynamicObject.TotalCrashed);
        Assert.Equal(1, GameData.GetInt("1602963486", 0));

        // The two waits fix the timing only roughly: the model is hidden some 21.5 s into the test
        // and is back by about 81.5 s. Longer lives or return times in the code would need longer
        // waits here.
        Seconds(20f);
        Assert.False(model.SceneObject.LiveSelf);
        Seconds(60f);
        Assert.True(model.SceneObject.LiveSelf);
        Assert.False(bin.IsCrashed);
        Assert.True(bin.alliveObject!.LiveSelf);
        Assert.True(Vector3.Distance(stood, model.Position) < 1e-3f);
        Assert.False(bin.IsPhysical);
        // Coming back is more than being visible: the model hangs under its own prop again, and a
        // pooled body has been returned, leaving all four free.
        Assert.Same(bin.Transform, model.Parent);
        if (pooled) Assert.Equal((4, 4), (pool!.Made, pool.Free));
    }

    /// <summary>A district's lettering: one quad of a name for each of <paramref name="signs"/> signs standing 10 m apart along x.</summary>
    private static CityDrive.Platform.Rendering.MeshRenderer LetteredDistrict(CityDrive.Platform.Rendering.Material material, int signs)
    {
        var writer = new CityDrive.Platform.Rendering.MeshWriter();
        // Each sign adds four vertices in turn, so sign s owns vertices 4s to 4s + 3; sign 2
        // starts at vertex 8. The district stands at the origin, so the mesh's positions are world
        // positions as well.
        for (var s = 0; s < signs; s++)
        {
            var x = 10f * s;
            var a = writer.Vertex(new Vector3(x + 0.05f, 2.75f, 0.02f), Vector3.UnitZ, Vector2.Zero);
            var b = writer.Vertex(new Vector3(x + 0.95f, 2.75f, 0.02f), Vector3.UnitZ, Vector2.UnitX);
            var c = writer.Vertex(new Vector3(x + 0.95f, 2.95f, 0.02f), Vector3.UnitZ, Vector2.One);
            var d = writer.Vertex(new Vector3(x + 0.05f, 2.95f, 0.02f), Vector3.UnitZ, Vector2.UnitY);
            writer.Quad(a, b, c, d);
        }
        var district = new SceneObject("names").Attach<CityDrive.Platform.Rendering.MeshRenderer>();
        district.Mesh = writer.ToMesh("names");
        district.CommonMaterial = material;
        return district;
    }

    /// <summary>Sign <paramref name="index"/> of the district as the city makes it: the pole's drawing and solid on the prop, its name's place noted.</summary>
    private static StreetNameLettering LetteredSign(PropCrashKit kit, CityDrive.Platform.Rendering.MeshRenderer district, int index, Transform? parent)
    {
        // The position and firstVertex must follow the same index as LetteredDistrict, 10 m and
        // four vertices for each sign. Otherwise the sign would take down another sign's name.
        var o = new SceneObject("sign" + index) { Layer = CityLayers.Props };
        o.Transform.SetParent(parent, false);
        o.Transform.Position = new Vector3(10f * index, 0f, 0f);
        o.Attach<CityDrive.Platform.Rendering.MeshRenderer>().Mesh = kit.SignPole;
        var pole = o.Attach<ColliderBox>();
        pole.Center = new Vector3(0f, 1.55f, 0f);
        pole.Size = new Vector3(0.12f, 3.1f, 0.12f);
        var name = o.Attach<StreetNameLettering>();
        name.district = district;
        name.firstVertex = 4 * index;
        name.vertexCount = 4;
        return name;
    }

    [Fact]
    public void a_fallen_sign_takes_its_street_name_down_with_its_plates_and_back_when_it_stands_again()
    {
        var metal = new CityDrive.Platform.Rendering.Material("metal", Color.White);
        var kit = new PropCrashKit(metal, metal);
        // Two signs' names in one district's mesh, as the city letters them: this sign's face first.
        var district = LetteredDistrict(metal, 2);
        // A copy is taken because the crash rewrites the district's positions. It serves both to
        // place the name while fallen and to prove that it comes back unchanged.
        var lettered = district.Mesh!.Positions.ToArray();
        var name = LetteredSign(kit, district, 0, null);
        var o = name.SceneObject;
        var sign = PropCrash.Sign(o, kit);
        var plates = o.Transform.FindChild("Plates")!.SceneObject.Get<DynamicObjectPart>()!;
        // Read before the crash, while the plates still hang in place. This matrix tells where the
        // name sat on them, which can no longer be read once they have fallen.
        var platesAtRest = plates.model!.WorldToLocal;

        Mover("car", CityLayers.PlayerCars, new Vector3(-3f, 0.6f, 0f), 3f);
        Seconds(1.5f);
        Assert.True(sign.IsCrashed && plates.IsCrashed);
        Assert.True(name.IsFallen);
        // The first sign owns vertices 0 to 3, which must now share one point, and the second sign
        // owns 4 to 7, which must equal the copy.
        var positions = district.Mesh.Positions;
        // Gone from the district's mesh (its faces shrunk to a point), the other sign's name untouched...
        for (var i = 1; i < 4; i++) Assert.Equal(positions[0], positions[i]);
        for (var i = 4; i < 8; i++) Assert.Equal(lettered[i], positions[i]);
        // ...and riding on the fallen plates, where the name was on them.
        var copy = name.FallenCopy!;
        Assert.True(copy.IsLive);
        Assert.True(Vector3.Distance(plates.model.Position, copy.Transform.Position) < 1e-3f);
        // The expected place is found by taking the first vertex from the world into the plates'
        // space at rest, then out again through the plates as they lie now. The copy's own vertex
        // through its own transform must land within a millimetre of it.
        var carried = Vector3.Transform(Vector3.Transform(lettered[0], platesAtRest), plates.model.LocalToWorld);
        var drawn = Vector3.Transform(copy.Get<CityDrive.Platform.Rendering.MeshRenderer>()!.Mesh!.Positions[0], copy.Transform.LocalToWorld);
        Assert.True(Vector3.Distance(carried, drawn) < 1e-3f);
        // The name hung between 2.75 and 2.95 m, so a height below 2.5 m shows that it really came
        // down. The comparison before it would also hold if the plates had never moved.
        Assert.True(drawn.Y < 2.5f, $"the name stayed up at {drawn.Y}");

        // Hidden with its plates, then back on the district's mesh when the sign stands again.
        Seconds(20f);
        Assert.False(copy.IsLive);
        Assert.True(name.IsFallen);
        Seconds(60.5f);
        Assert.False(plates.IsCrashed);
        Assert.False(name.IsFallen);
        Assert.False(copy.LiveSelf);
        Assert.Equal(lettered, district.Mesh.Positions);
    }

    [Fact]
    public void city_signs_knocked_over_borrow_their_fallen_names_and_make_nothing_once_warm()
    {
        var metal = new CityDrive.Platform.Rendering.Material("metal", Color.White);
        var kit = new PropCrashKit(metal, metal);
        // Three signs' names in one district's mesh, and the signs in the city's props.
        var district = LetteredDistrict(metal, 3);
        var lettered = district.Mesh!.Positions.ToArray();
        var root = new SceneObject("City");
        var props = new SceneObject("Props") { Layer = CityLayers.Props };
        props.Transform.SetParent(root.Transform, false);
        var folder = new SceneObject("Signs") { Layer = CityLayers.Props };
        folder.Transform.SetParent(props.Transform, false);
        // The signs must stand in the folder before MakeCity runs, since that call makes them
        // crashable and the Plates children and the name pool are looked up after it.
        for (var s = 0; s < 3; s++) LetteredSign(kit, district, s, folder.Transform);
        PropCrash.MakeCity(root, kit);
        Steps();
        var names = folder.GetAllBelow<StreetNameLettering>();
        var pool = props.Get<FallenNamePool>()!;
        // Each round knocks one more sign's plates over, a sign whose name never fell before; the third is counted.
        var rounds = new long[3];
        // Only the plates are crashed, by a direct call, so no car or contact adds its own cost.
        // The byte counter covers the current thread alone, and the assertion comes after the
        // reading so that it is not charged to the round.
        for (var i = 0; i < rounds.Length; i++)
        {
            var plates = names[i].Transform.FindChild("Plates")!.SceneObject.Get<DynamicObjectPart>()!;
            var before = GC.GetAllocatedBytesForCurrentThread();
            plates.OnCrashed((Collision?)null);
            Steps();
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(names[i].IsFallen);
        }
        // The first two rounds may allocate, for instance when code is compiled on first use; only
        // the last has to be zero. Made still equals Copies, so the three names came from the
        // prepared stock and not from new copies.
        Assert.Equal(0, rounds[^1]);
        Assert.Equal(FallenNamePool.Copies, pool.Made);
        Assert.Equal(FallenNamePool.Copies - 3, pool.Free);
        // Standing again, every name is back in the district's mesh and every copy back in the pool.
        Seconds(85f);
        Assert.All(names, n => Assert.False(n.IsFallen));
        Assert.Equal(lettered, district.Mesh.Positions);
        Assert.Equal(FallenNamePool.Copies, pool.Free);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void an_intact_prop_has_a_body_only_while_a_vehicle_is_in_its_zone(bool pooled)
    {
        var bin = Bin("bin", new Vector3(0f, 0f, 0f), pooled);
        // The car's front is at x = -0.85 and the solid's side at -0.3, a gap of 0.55 m. The car
        // is inside the zone but touches nothing, which holds only while PropCrash.ZoneMargin is
        // larger than 0.55.
        var car = Mover("car", CityLayers.PlayerCars, new Vector3(-1.35f, 0.6f, 0f), 0f);
        Steps();
        Assert.Equal(1, bin.count);
        Assert.True(bin.IsPhysical);
        Assert.False(bin.IsCrashed);
        car.Position = new Vector3(-10f, 0.6f, 0f);
        Steps();
        Assert.Equal(0, bin.count);
        Assert.False(bin.IsPhysical);
        // When the car leaves, the model goes back under its prop, and as the first child, so the
        // order of the children is the same as before.
        Assert.Same(bin.Transform, bin.model!.Parent);
        Assert.Equal(0, bin.model.SiblingIndex);
    }

    [Fact]
    public void pooled_props_borrow_ready_bodies_and_give_them_back_making_none_while_the_pool_lasts()
    {
        var bins = new List<DynamicObject>();
        // Six props share a pool of four. One car can visit all six without a new body being made,
        // because each body is given back when the car moves on to the next prop.
        for (var i = 0; i < 6; i++) bins.Add(Bin("bin" + i, new Vector3(4f * i, 0f, 0f), pooled: true));
        Steps();
        var made = pool!.Made;
        Assert.Equal(4, made);
        // A car beside the row, in each zone in turn, never touching a solid.
        var car = Mover("car", CityLayers.PlayerCars, new Vector3(-1.35f, 0.6f, 0f), 0f);
        for (var i = 0; i < 6; i++)
        {
            car.Position = new Vector3(4f * i - 1.35f, 0.6f, 0f);
            Steps();
            Assert.True(bins[i].IsPhysical);
            // While a body is lent, the model hangs under the body's object and not under the
            // prop, and PropBody.Prop leads back to the borrower.
            Assert.IsType<PropBody>(bins[i].model!.Parent!.SceneObject.Get<PropBody>());
            Assert.Same(bins[i], bins[i].model!.Parent!.SceneObject.Get<PropBody>()!.Prop);
        }
        car.Position = new Vector3(0f, 0.6f, -30f);
        Steps();
        Assert.All(bins, b => Assert.False(b.IsPhysical || b.IsCrashed));
        Assert.All(bins, b => Assert.Same(b.Transform, b.model!.Parent));
        Assert.Equal((made, made), (pool.Made, pool.Free));

        // More at once than the pool holds: it makes the bodies it lacks and keeps them.
        var others = new List<PhysicsBody>();
        // Six cars at once need six bodies, so the pool makes two more than its four. After the
        // cars leave all six are free: the pool grows and does not shrink back.
        for (var i = 0; i < 6; i++) others.Add(Mover("car" + i, CityLayers.PlayerCars, new Vector3(4f * i - 1.35f, 0.6f, 0f), 0f));
        Steps();
        Assert.All(bins, b => Assert.True(b.IsPhysical));
        Assert.Equal((6, 0), (pool.Made, pool.Free));
        foreach (var o in others) o.Position = new Vector3(o.Position.X, 0.6f, -30f);
        Steps();
        Assert.Equal((6, 6), (pool.Made, pool.Free));
    }

    [Fact]
    public void a_pooled_prop_borrowing_a_body_never_used_before_makes_nothing_once_warm()
    {
        var bins = new List<DynamicObject>();
        var cars = new List<PhysicsBody>();
        for (var i = 0; i < 3; i++)
        {
            bins.Add(Bin("bin" + i, new Vector3(6f * i, 0f, 0f), pooled: true));
            // The cars are made in advance and parked 30 m away, so creating them falls outside
            // the measured rounds.
            cars.Add(Mover("car" + i, CityLayers.PlayerCars, new Vector3(6f * i, 0.6f, -30f), 0f));
        }
        Steps();
        // Each round another car stops beside the next bin, which borrows a body no prop has held yet
        // (the others keep theirs); the third is counted.
        var rounds = new long[bins.Count];
        for (var i = 0; i < bins.Count; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The earlier cars stay where they are, so their bins hold on to their bodies and this
            // bin must take one not used before. A body given back and lent again could hide a
            // first-use cost.
            cars[i].Position = new Vector3(6f * i - 1.35f, 0.6f, 0f);
            Steps();
            rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bins[i].IsPhysical);
        }
        Assert.Equal(0, rounds[^1]);
        // Three of the four bodies are out and one is free. Three distinct rigs confirm that no
        // body was lent twice.
        Assert.Equal((4, 1), (pool!.Made, pool.Free));
        Assert.Equal(3, bins.Select(b => b.rig).Distinct().Count());
    }

    [Fact]
    public void a_prop_crash_with_its_sound_effect_and_report_makes_nothing_once_warm()
    {
        // Sound, platform services and the analytics sink are static and are set up before any
        // crash. The services write into this test's Folder, where the report is read back at the
        // end.
        GlobalAudioSystem.ResetForTests();
        GlobalAudioSystemConfig.ResetForTests();
        CityDrive.Game.content.sound.SoundLibrary.Register();
        PlatformServices.Reset(Folder);
        Analytics.Sink = new LocalAnalyticsSink();
        try
        {
            var splinters = SceneObject.CreateTemplate("splinters");
            var burst = splinters.Attach<ParticleEmitter>();
            burst.Looping = false;
            burst.StopAction = ParticleStopAction.Disable;
            burst.BurstCount = 4;
            burst.MaxParticles = 4;
            var o = new SceneObject("Effects");
            // The effects object is off until its particle template is set, so it goes live with
            // the template in place.
            o.SetLive(false);
            o.Attach<CollisionEffects>().defaultEffect.particle = splinters;
            o.SetLive(true);
            new SceneObject("Analytics").Attach<OrvelAnalyticsManager>();
            var clip = AudioClip.Create("crack", 1, new float[4410]);
            var bins = new List<DynamicObject>();
            for (var i = 0; i < 3; i++)
            {
                var bin = Bin("bin" + i, new Vector3(6f * i, 0f, 0f));
                bin.crashClips.Add(clip);
                bins.Add(bin);
            }
            var car = Mover("car", CityLayers.PlayerCars, new Vector3(0f, 0.6f, -30f), 0f);
            Steps();
            // Each round the car strikes the next bin: its sound, its splinters' first play and frame, the report; the third is counted.
            var rounds = new long[bins.Count];
            var struck = new long[bins.Count];
            // One collision object is built here and aimed at the next bin in each round before
            // the byte count starts, so the test's own data does not count as a cost of the crash.
            var hit = new Collision { Collider = car.SceneObject.Get<ColliderBox>()!, ContactCount = 1 };
            // The benches' meter charges each step and system of the frames, so a failure says where the bytes went.
            FrameCostMeter.Clear();
            FrameCostMeter.Enabled = true;
            for (var i = 0; i < bins.Count; i++)
            {
                hit.OwnCollider = bins[i].model!.SceneObject.Get<ColliderBox>()!;
                hit.SetContact(0, new ContactInfo { Point = new Vector3(6f * i, 0.5f, 0f), Normal = Vector3.UnitX });
                // The meter is zeroed just before the last round, so the sections named in the
                // failure message hold bytes from that round only.
                if (i == bins.Count - 1) ZeroMeter();
                var meters = FrameCostMeter.OwnBytes;
                var before = GC.GetAllocatedBytesForCurrentThread();
                // The hit is handed to the prop directly while the car stays parked far off, so
                // each round is the same strike. The bytes of this call are kept apart from those
                // of the frames after it, to tell the two sources apart.
                bins[i].OnModelCollision(hit);
                struck[i] = GC.GetAllocatedBytesForCurrentThread() - before;
                Steps();
                // The meter allocates too while it is on. What it added to OwnBytes since the
                // start of the round is taken off, leaving the cost of the crash and its frames.
                rounds[i] = GC.GetAllocatedBytesForCurrentThread() - before - (FrameCostMeter.OwnBytes - meters);
                if (i == bins.Count - 1) FrameCostMeter.Enabled = false;
                Assert.True(bins[i].IsCrashed);
                // The sound over before the next, as crashes far apart in a drive; the last splinters may still fly.
                Seconds(0.5f);
            }
            Assert.True(rounds[^1] == 0, $"crashes made {string.Join(", ", rounds)} B, {string.Join(", ", struck)} B of it in the collision " +
                $"(listeners: {string.Join(", ", DynamicObject.CrashListeners)}); in the frames after the last: " +
                string.Join(", ", FrameCostMeter.Sections.Where(x => x.Bytes != 0).Select(x => $"{x.Name} {x.Bytes} B").DefaultIfEmpty("none")));
            // The report has to be flushed before its file is read. Three lines mean one for each
            // crash, so no bytes were saved by skipping the report.
            PlatformServices.Analytics.Flush();
            Assert.Equal(3, File.ReadAllLines(Path.Combine(Folder, AnalyticsService.FileName)).Length);
        }
        finally
        {
            // These statics outlive the test, so they are put back even when an assertion fails.
            FrameCostMeter.Enabled = false;
            Analytics.Sink = null!;
            PlatformServices.Reset();
            GlobalAudioSystemConfig.ResetForTests();
        }
    }

    /// <summary>
    /// Only the counts are set to zero; the sections met in the earlier rounds stay listed.
    /// </summary>
    private static void ZeroMeter()
    {
        foreach (var section in FrameCostMeter.Sections) section.Bytes = 0;
    }

    [Fact]
    public void a_prop_crash_after_an_engine_reset_reaches_none_of_the_last_scenes_effects()
    {
        // An earlier test's scene: reset with the engine, never unloaded, so its effects stay switched on.
        var earlier = SceneObject.CreateTemplate("earlier splinters");
        earlier.Attach<ParticleEmitter>();
        var effects = new SceneObject("Effects");
        effects.SetLive(false);
        effects.Attach<CollisionEffects>().defaultEffect.particle = earlier;
        effects.SetLive(true);
        TestEngine.Reset();
        // The reset is followed by the constructor's last steps, listener and ground, so the new
        // crash is recorded and the bin has something to stand on.
        DynamicObject.onObjectCrashed += listener;
        Ground();
        var bin = Bin("bin", Vector3.Zero);
        Mover("car", CityLayers.PlayerCars, new Vector3(-3f, 0.6f, 0f), 3f);
        Seconds(1.5f);
        Assert.True(bin.IsCrashed);
        Assert.Equal(new[] { "bin" }, crashes.Distinct());
        // The earlier effects would have drawn splinters from this template. No instance of it
        // means that the crash did not reach them.
        Assert.Equal(0, PrefabPool.InstanceCount(earlier));
    }

    [Fact]
    public void a_piece_below_a_pooled_model_carried_by_its_borrowed_body_crashes_the_prop_when_struck()
    {
        var bin = Bin("bin", Vector3.Zero, pooled: true);
        // A solid on a child of the model (a lamp's head before it falls on its own): the model's body carries it.
        var piece = new SceneObject("piece") { Layer = CityLayers.Props };
        piece.Transform.SetParent(bin.model!, false);
        piece.Transform.LocalPosition = new Vector3(0f, 0.5f, 1f);
        piece.Attach<ColliderBox>().Size = new Vector3(0.4f, 0.4f, 1f);
        Steps();
        // The car spans z from 0.7 to 1.7 and the bin's own solid ends at 0.3, so only the piece,
        // 1 m long and set 1 m out, can be struck.
        Mover("car", CityLayers.PlayerCars, new Vector3(-1.0f, 1.0f, 1.2f), 2f);
        Seconds(1f);
        Assert.True(bin.IsCrashed);
        Assert.Equal(new[] { "bin" }, crashes.Distinct());
    }

    [Fact]
    public void a_part_falls_with_its_prop_without_the_static_event_and_a_ring_of_parts_ends()
    {
        var bin = Bin("bin", Vector3.Zero);
        var a = Part("a", new Vector3(5f, 0f, 0f), bin);
        var b = Part("b", new Vector3(10f, 0f, 0f), a);
        // b also brings a down: a ring.
        a.dependObjects.Add(b);
        // The part a is live already, so besides listing b among its dependencies the test
        // subscribes by hand. The crash then runs from the bin to a, to b and back to a, where it
        // must stop because a has crashed.
        b.onCrashed.Subscribe(a.OnCrashed);
        var raised = 0;
        a.onCrashed.Subscribe(() => raised++);

        bin.OnCrashed((Collision?)null);
        Assert.True(a.IsCrashed);
        Assert.True(b.IsCrashed);
        Assert.True(a.IsPhysical);
        // All three count as crashed, yet the static event was not raised, not even by the bin,
        // whose crash came with a null collision. A raised count of 1 shows that the ring did not
        // crash a a second time.
        Assert.Empty(crashes);
        Assert.Equal(3, DynamicObject.TotalCrashed);
        Assert.Equal(1, raised);
    }

    private static DynamicObjectPart Part(string name, Vector3 at, DynamicObject on)
    {
        var o = new SceneObject(name) { Layer = CityLayers.Props };
        // The part is off until model, mass, mask and dependencies are set, so that it goes live
        // with all of them known. Its own box is the 1 m zone; the 0.5 m solid sits on the model
        // inside it.
        o.SetLive(false);
        o.Transform.Position = at;
        var zone = o.Attach<ColliderBox>();
        zone.Size = new Vector3(1f, 1f, 1f);
        var model = new SceneObject("model") { Layer = CityLayers.Props };
        model.Transform.SetParent(o.Transform, false);
        model.Attach<ColliderBox>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var part = o.Attach<DynamicObjectPart>();
        part.model = model.Transform;
        part.mass = 2f;
        part.collisionMask = PropCrashKit.VehicleMask;
        part.dependObjects.Add(on);
        o.SetLive(true);
        return part;
    }

    [Fact]
    public void city_props_stay_filed_as_still_when_made_crashable_and_culling_follows_one_knocked_over()
    {
        var metal = new CityDrive.Platform.Rendering.Material("metal", Color.White);
        var kit = new PropCrashKit(metal, metal);
        // A bin and a sign as the city leaves them: drawn, solid and marked as standing still.
        SceneObject Standing(string name, Vector3 at, CityDrive.Platform.Rendering.Mesh mesh)
        {
            var o = new SceneObject(name) { Layer = CityLayers.Props };
            o.Transform.Position = at;
            o.Attach<CityDrive.Platform.Rendering.MeshRenderer>().Mesh = mesh;
            var solid = o.Attach<ColliderBox>();
            solid.Center = new Vector3(0f, 0.5f, 0f);
            solid.Size = new Vector3(0.6f, 1f, 0.6f);
            // Marked only after the renderer is attached and before the prop is made crashable,
            // which is the order under test: moving the drawing onto a model child must not lose
            // the mark.
            CityViewDistances.MarkStill(o);
            return o;
        }
        var bin = PropCrash.Simple(Standing("bin", Vector3.Zero, CityDrive.Platform.Rendering.MeshBuilder.Box(new Vector3(0.6f, 1f, 0.6f))), 15f, new Vector3(0f, 0.3f, 0f), new());
        var signObject = Standing("sign", new Vector3(20f, 0f, 0f), kit.SignPole);
        var sign = PropCrash.Sign(signObject, kit);
        var drawn = new[]
        {
            bin.model!.SceneObject.Get<CityDrive.Platform.Rendering.MeshRenderer>()!,
            sign.model!.SceneObject.Get<CityDrive.Platform.Rendering.MeshRenderer>()!,
            signObject.Transform.FindChild("Plates")!.SceneObject.Get<DynamicObjectPart>()!.model!.SceneObject.Get<CityDrive.Platform.Rendering.MeshRenderer>()!,
        };
        // Checked for the bin, the sign's pole and the sign's plates, the last being found through
        // the Plates child. The object's name is passed along so that a failure tells which one
        // lost its mark.
        Assert.All(drawn, r => Assert.True(r.StandsStill, r.SceneObject.Name));

        Steps();
        var standing = drawn[0].FrameBounds;
        Mover("car", CityLayers.PlayerCars, new Vector3(-3f, 0.6f, 0f), 3f);
        Seconds(1.5f);
        Assert.True(bin.IsCrashed && bin.IsPhysical);
        Steps(1);
        // The box culling files it under is where the knocked-over bin is now, not where it stood.
        var now = drawn[0].WorldBounds;
        // The bin must have moved more than 0.1 m first, or the match of the two boxes would prove
        // nothing, since a box left over from standing would match as well.
        Assert.True(Vector3.Distance(standing.Center, now.Center) > 0.1f);
        Assert.True(Vector3.Distance(now.Min, drawn[0].FrameBounds.Min) < 1e-4f && Vector3.Distance(now.Max, drawn[0].FrameBounds.Max) < 1e-4f);
    }

    [Fact]
    public void the_city_prop_gets_its_model_child_and_a_zone_a_little_larger_than_its_solid()
    {
        var bin = Bin("bin", Vector3.Zero);
        var zone = bin.Get<ColliderBox>()!;
        Assert.True(zone.IsTrigger);
        // The zone grows by ZoneMargin on each side along x and z, but in height only from 1 m to
        // 1.2 m.
        Assert.True(Vector3.Distance(new Vector3(0.6f + 2f * PropCrash.ZoneMargin, 1.2f, 0.6f + 2f * PropCrash.ZoneMargin), zone.Size) < 1e-4f);
        // The bin's own box is now the trigger zone, and the solid that can be hit is on the model
        // child. Code that looks for the solid has to go through model.
        var solid = bin.model!.SceneObject.Get<ColliderBox>()!;
        Assert.False(solid.IsTrigger);
        Assert.NotNull(bin.model.SceneObject.Get<DynamicObjectCollider>());
    }
}
