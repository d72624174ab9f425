using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CityDrive.Game.content.city;
using CityDrive.Game.content.people;
using CityDrive.Game.content.ui;
using CityDrive.Game.content.weapons;
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;

namespace CityDrive.Bench;

/// <summary>
/// A minute of the hand weapons with every effect, headless on a fixed clock: taps on the fire button
/// three times a second (through the weapon block, as a finger), the aim sweeping over a plate that
/// comes back when shot, an immortal pedestrian, a wall and open sky, the held weapon switched through
/// the catalogue every 6 s (the firearms run their packs dry and reload). After a minute of warm-up it
/// measures a second minute: bytes allocated per frame, the frame cost of the weapon block and the held
/// weapon (against the same scene with the hand empty and the block asleep), one shot's ray and hit
/// delivery, and what of the bullets and effects is still out of the pool at the end.
/// <c>-- weapons</c>.
/// </summary>
internal static class WeaponCases
{
    private const double Frame = 1.0 / 60.0;
    private const int Minute = 3600;

    public static int Run()
    {
        var (withMs, bytes, tapMs, fireMs, rayMs, deliverMs, shots, outOfPool, pooled) = Measure(armed: true, firing: true);
        var (idleMs, idleBytes, _, _, _, _, _, _, _) = Measure(armed: true, firing: false);
        var (bareMs, _, _, _, _, _, _, _, _) = Measure(armed: false, firing: false);
        Console.WriteLine("| weapons, one minute after a minute's warm-up | value | target |");
        Console.WriteLine("|---|---:|---:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bytes allocated per frame | {bytes:F1} | 0 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bytes allocated per frame, weapon held and not fired | {idleBytes:F1} | 0 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| frame ms firing / held, not fired / hand empty, block asleep (mean) | {withMs:F3} / {idleMs:F3} / {bareMs:F3} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| weapon block and held weapon, ms per frame (held less empty) | {Math.Max(0, idleMs - bareMs):F3} | <= 0.2 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| what the shots add: bullets, effects, hits (firing less held) | {Math.Max(0, withMs - idleMs):F3} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| a tap on the fire button (the whole shot start), ms | {tapMs:F4} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| one shot: Fire (ray, flash, bullet), ms | {fireMs:F4} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| one shot: the aiming ray alone, ms | {rayMs:F4} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| one shot: hit delivery (the landing frame less the next: hit, puff, sound), ms | {deliverMs:F4} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| one shot: ray and hit delivery, ms | {rayMs + deliverMs:F4} | <= 0.05 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| shots fired in the measured minute | {shots} | |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| bullets and effects still out of the pool 2 s after the last shot | {outOfPool} | 0 |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| pooled instances (bullet, flash, puff, ground hit) | {pooled} | bounded |"));
        return 0;
    }

    private static (double FrameMs, double Bytes, double TapMs, double FireMs, double RayMs, double DeliverMs, int Shots, int OutOfPool, string Pooled) Measure(bool armed, bool firing)
    {
        Engine.Reset();
        PrefabPool.ResetForTests();
        ContentRegistry.Clear();
        RandomSource.Shared.SetSeed(20261219);
        AppInfo.SetScreenSize(1280, 720);
        GameData.Load();
        PedestrianTemplates.Register();
        PedestrianHitLayer.Install();
        WeaponTemplates.Register();

        var ground = new SceneObject("Ground") { Layer = CityLayers.StaticWorld };
        var floor = ground.Attach<ColliderBox>();
        floor.Size = new Vector3(400f, 1f, 400f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        var wall = new SceneObject("Wall") { Layer = CityLayers.StaticWorld };
        wall.Transform.Position = new Vector3(-6f, 1.5f, 12f);
        wall.Attach<ColliderBox>().Size = new Vector3(4f, 3f, 0.4f);
        var plate = new SceneObject("Plate") { Layer = CityLayers.Props };
        plate.Transform.Position = new Vector3(0f, 1.6f, 40f);
        plate.Attach<ColliderBox>().Size = new Vector3(1f, 1f, 0.1f);
        plate.Attach<ReturningPlate>();
        var person = PrefabPool.Instantiate(PedestrianTemplates.All[0], new Vector3(6f, 0f, 12f), Quaternion.Identity, null).Get<Citizen>()!;
        person.walkable = false;
        person.immortal = true;

        var player = WalkingPlayer.Build(Vector3.Zero);
        var eye = player.SceneObject.GetBelow<Camera>()!;
        var holder = player.SceneObject.GetBelow<WeaponHolder>()!;
        var ui = WeaponBlock.Build(UiKit.Canvas("Walking").Transform);
        var o = new SceneObject("Weapon Manager");
        o.SetLive(false);
        var manager = o.Attach<WeaponManager>();
        manager.weaponsConfig = WeaponsConfig.Load();
        manager.weaponHolder = holder;
        manager.ui = ui;
        o.SetLive(true);
        StaticCamera.UpdateCamera();
        if (!armed) ui.SceneObject.SetLive(false);

        var ids = WeaponTemplates.Ids;
        var view = eye.Transform.Parent!;
        var frame = 0;
        var fireTicks = 0L;
        var fires = 0;
        var shots = 0;
        void Step(bool measure)
        {
            // The aim sweeps from the wall over the plate to the pedestrian and the sky, and back.
            var yaw = MathF.Sin(frame * 0.011f) * 30f;
            var pitch = MathF.Sin(frame * 0.004f) * 6f - 2f;
            view.LocalRotation = Rotation.FromEuler(pitch, yaw, 0f);
            if (armed && frame % 360 == 0) manager.OnWeaponSelected(ids[frame / 360 % ids.Length]);
            if (firing && frame % 20 == 5)
            {
                ui.OnPointerDown(null!);
                ui.OnPointerUp(null!);
                var t = Stopwatch.GetTimestamp();
                ui.OnPointerClick(null!);
                if (measure)
                {
                    fireTicks += Stopwatch.GetTimestamp() - t;
                    fires++;
                    shots++;
                }
            }
            Engine.Loop.RunFrame(Frame);
            frame++;
        }

        for (var i = 0; i < Minute; i++) Step(false);
        var gc = GC.CollectionCount(0);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Minute; i++) Step(true);
        var elapsed = clock.Elapsed.TotalMilliseconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        _ = GC.CollectionCount(0) - gc;

        var (fireMs, rayMs, deliverMs) = firing ? Shot(holder, manager) : (0.0, 0.0, 0.0);
        // Two quiet seconds: every bullet and effect has switched itself off by then.
        manager.OnWeaponSelected(null);
        for (var i = 0; i < 120; i++) Engine.Loop.RunFrame(Frame);
        SceneObject[] kinds = [WeaponEffects.Bullet, WeaponEffects.MuzzleFlash, WeaponEffects.HitPuff, WeaponEffects.GroundHit];
        var outOfPool = 0;
        foreach (var e in SceneObject.FindAll<PooledEffect>()) if (e.SceneObject.IsLive) outOfPool++;
        foreach (var b in SceneObject.FindAll<PooledLifetime>()) if (b.SceneObject.IsLive) outOfPool++;
        var pooled = string.Join(", ", kinds.Select(k => Math.Max(0, PrefabPool.EntryCount(k)).ToString(CultureInfo.InvariantCulture)));
        var tapMs = fires == 0 ? 0 : fireTicks * 1000.0 / Stopwatch.Frequency / fires;
        return (elapsed / Minute, allocated / (double)Minute, tapMs, fireMs, rayMs, deliverMs, shots, outOfPool, pooled);
    }

    // One shot on the real path, N times: the pistol's Fire (the camera ray, the muzzle flash, the bullet,
    // the hit put in flight) timed alone, then the frame that lands the hit (the plate is 3 m away, so the
    // next frame) against the frame after it, which lands nothing: the difference is the delivery (the
    // hittable found and hit, the puff placed, the sound played).
    private static (double Fire, double Ray, double Deliver) Shot(WeaponHolder holder, WeaponManager manager)
    {
        const int N = 300;
        var view = holder.Transform.Parent!;
        view.LocalRotation = Quaternion.Identity;
        var target = new SceneObject("Near Plate") { Layer = CityLayers.Props };
        target.Transform.Position = new Vector3(0f, WalkingPlayer.EyeHeight, 3f);
        target.Attach<ColliderBox>().Size = new Vector3(1f, 1f, 0.1f);
        target.Attach<ReturningPlate>().downFor = 0f;
        long fire = 0, landing = 0, after = 0, ray = 0;
        for (var i = 0; i < N; i++)
        {
            manager.OnWeaponSelected(WeaponTemplates.Pistol);
            var gun = (FirearmWeapon)holder.weapon!;
            Engine.Loop.RunFrame(Frame);
            var t = Stopwatch.GetTimestamp();
            gun.Fire();
            fire += Stopwatch.GetTimestamp() - t;
            t = Stopwatch.GetTimestamp();
            Engine.Loop.RunFrame(Frame);
            landing += Stopwatch.GetTimestamp() - t;
            t = Stopwatch.GetTimestamp();
            Engine.Loop.RunFrame(Frame);
            after += Stopwatch.GetTimestamp() - t;
            t = Stopwatch.GetTimestamp();
            Engine.Physics.Raycast(StaticCamera.Position, StaticCamera.Transform!.Forward, out _, gun.range, gun.mask, TriggerQuery.Ignore);
            ray += Stopwatch.GetTimestamp() - t;
        }
        target.Destroy();
        var ms = 1000.0 / Stopwatch.Frequency / N;
        return (fire * ms, ray * ms, Math.Max(0, landing - after) * ms);
    }

    /// <summary>A plate that is struck down by a hit and stands again a second later.</summary>
    private sealed class ReturningPlate : Behaviour, Hittable
    {
        public float downFor = 1f;
        private float down = -1f;
        private Collider? box;

        protected override void OnWake() => box = SceneObject.Get<Collider>();

        public void Hit(Weapon weapon, SceneObject hitter)
        {
            if (downFor <= 0f) return;
            if (box != null) box.Enabled = false;
            down = downFor;
        }

        protected override void OnFrame()
        {
            if (down < 0f) return;
            down -= Engine.Time.Delta;
            if (down < 0f && box != null) box.Enabled = true;
        }
    }
}
