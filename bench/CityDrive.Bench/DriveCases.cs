using System.Globalization;
using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Vehicles;
using CityDrive.Game.content.cars;

namespace CityDrive.Bench;

/// <summary>
/// The driving figures of every catalogue car and the stock test car, headless at the fixed clock,
/// printed as one table (<c>-- drive</c>): how long the driven wheels spin pulling away on asphalt, up
/// a 10 % hill, on grass and on sand; downshifts on grass and sand and in full-steer turns; 0-100;
/// peak power from the torque curve; the 100-0 stop (distance, drift, tyre sunk into the road, front
/// on its bump stop); lateral grip at full steer against the best steer input at 50 and 80 km/h; the
/// pitch at rest; and how soon a parked car sleeps and how far it drifts.
/// </summary>
internal static class DriveCases
{
    private const double Step = 0.02;
    private static readonly Dictionary<string, SceneObject> Templates = new();

    internal static int Run(string[] args)
    {
        Log.ConsoleEnabled = false;
        var designs = new List<CarDesign>(CarDesigns.All) { CarDesigns.StockTestCar };
        if (args.Length > 3 && args[1] == "trace") return Trace(designs.First(d => d.id == args[2]), args[3]);
        if (args.Length > 1) designs = designs.Where(d => args.Skip(1).Any(a => d.id.Contains(a, StringComparison.Ordinal))).ToList();
        Console.WriteLine("| car | spin asphalt s | spin hill s / m | spin grass s / m | spin sand s / m | downshifts grass, sand, turns | 0-100 s | hp (cat.) | 100-0 m | drift m | sink mm | bump s | grip full/best 50 | 80 | pitch ° | asleep s | parked drift cm, ° |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var d in designs)
        {
            var flat = Launch(d, "Asphalt", 0f, 30f);
            var hill = Launch(d, "Asphalt", 0.1f, 12f);
            var grass = Launch(d, "Grass", 0f, 12f);
            var sand = Launch(d, "Sand", 0f, 12f);
            var turnDown = 0;
            foreach (var g in (string[])["Asphalt", "Grass", "Sand"]) turnDown = Math.Max(turnDown, Turn(d, g));
            var stop = Stop(d);
            var g50 = GripRatio(d, 50f);
            var g80 = GripRatio(d, 80f);
            var rest = Rest(d);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {d.id} | {flat.Spin:0.00} | {hill.Spin:0.00} / {hill.Distance:0} | {grass.Spin:0.00} / {grass.Distance:0} | {sand.Spin:0.00} / {sand.Distance:0} | {grass.Downshifts}, {sand.Downshifts}, {turnDown} | {flat.To100:0.0} | {Power(d):0} ({d.power}) | {stop.Distance:0.0} | {stop.Drift:0.00} | {stop.SinkMm:0.0} | {stop.BumpSeconds:0.00} | {g50:0.00} | {g80:0.00} | {rest.Pitch:0.00} | {rest.Asleep:0.00} | {rest.DriftCm:0.00}, {rest.DriftDeg:0.000} |"));
        }
        return 0;
    }

    internal readonly record struct LaunchFigures(float Spin, float Distance, int Downshifts, float To100);

    private readonly record struct StopFigures(float Distance, float Drift, float SinkMm, float BumpSeconds);

    private readonly record struct RestFigures(float Pitch, float Asleep, float DriftCm, float DriftDeg);

    /// <summary>Full gas from rest for <paramref name="seconds"/>, up a slope (rise over run).</summary>
    internal static LaunchFigures Launch(CarDesign d, string surface, float slope, float seconds, Action<VehicleController>? prepare = null)
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
        var car = Place(d, surface, tilt, 0f);
        prepare?.Invoke(car);
        Settle();
        var start = car.Transform.Position;
        car.gas = 1f;
        var spin = 0f;
        var to100 = float.NaN;
        var down = 0;
        var gear = car.currentGear;
        for (var t = 0f; t < seconds; t += (float)Step)
        {
            Engine.Loop.RunFrame(Step);
            if (Spinning(car)) spin += (float)Step;
            if (car.currentGear < gear) down++;
            gear = car.currentGear;
            if (float.IsNaN(to100) && Forward(car) * 3.6f >= 100f) to100 = t + (float)Step;
        }
        return new LaunchFigures(spin, Vector3.Distance(start, car.Transform.Position), down, to100);
    }

    /// <summary>
    /// Prints a full-gas pull-away on a surface, a line every 0.1 s (<c>-- drive trace CAR SURFACE</c>);
    /// the surface <c>Park</c> leaves the car on asphalt with nobody at the controls.
    /// </summary>
    private static int Trace(CarDesign d, string surface)
    {
        var parked = surface == "Park";
        var car = Place(d, parked ? "Asphalt" : surface, Quaternion.Identity, 0f);
        Settle();
        if (parked) car.canControl = false; else car.gas = 1f;
        Console.WriteLine("t | km/h | gear | rpm | treads m/s | motor N·m | load N | asleep");
        for (var i = 0; i < 1500; i++)
        {
            Engine.Loop.RunFrame(Step);
            if (i % 5 != 4) continue;
            var line = string.Create(CultureInfo.InvariantCulture, $"{(i + 1) * Step:0.0} | {Forward(car) * 3.6f:0.0} | {car.currentGear} | {car.engineRpm:0} |");
            for (var w = 0; w < 4; w++)
            {
                var c = Wheel(car, w).PhysicsWheel!;
                c.TryGetGround(out var hit);
                line += string.Create(CultureInfo.InvariantCulture, $" {c.Rpm * 2f * MathF.PI / 60f * c.Radius:0.0}/{c.MotorTorque:0}/{hit.Force:0}");
            }
            Console.WriteLine(line + " | " + car.Body!.IsSleeping + " " + car.Body.Velocity.Length().ToString("0.0000", CultureInfo.InvariantCulture) + " " + car.Body.AngularVelocity.Length().ToString("0.0000", CultureInfo.InvariantCulture));
        }
        return 0;
    }

    /// <summary>A 10 s turn on full steer, the gas holding 40 km/h; returns the downshifts.</summary>
    private static int Turn(CarDesign d, string surface)
    {
        var car = Place(d, surface, Quaternion.Identity, 0f);
        Settle();
        Roll(car, 40f);
        car.steer = 1f;
        var down = 0;
        var gear = car.currentGear;
        for (var i = 0; i < 500; i++)
        {
            car.gas = Math.Clamp((40f / 3.6f - car.Body!.Velocity.Length()) * 0.5f, 0f, 1f);
            Engine.Loop.RunFrame(Step);
            if (car.currentGear < gear) down++;
            gear = car.currentGear;
        }
        return down;
    }

    private static StopFigures Stop(CarDesign d)
    {
        var car = Place(d, "Asphalt", Quaternion.Identity, 0f);
        Settle();
        Roll(car, 100f);
        var start = car.Transform.Position;
        car.brake = 1f;
        var sink = 0f;
        var bump = 0f;
        for (var i = 0; i < 600 && Forward(car) > 0.15f; i++)
        {
            Engine.Loop.RunFrame(Step);
            var onStop = false;
            for (var w = 0; w < 4; w++)
            {
                var c = Wheel(car, w).PhysicsWheel!;
                c.GetWheelPose(out var centre, out _);
                sink = MathF.Max(sink, c.Radius - centre.Y);
                if (w < 2 && c.IsGrounded && c.Compression >= c.SuspensionTravel - 1e-4f) onStop = true;
            }
            if (onStop) bump += (float)Step;
        }
        var moved = car.Transform.Position - start;
        return new StopFigures(moved.Z, MathF.Abs(moved.X), sink * 1000f, bump);
    }

    /// <summary>Lateral grip at full steer over the best of the steer inputs 0.1 .. 1.</summary>
    private static float GripRatio(CarDesign d, float kmh)
    {
        var best = 0f;
        var full = 0f;
        for (var s = 1; s <= 10; s++)
        {
            var a = Lateral(d, kmh, s / 10f);
            best = MathF.Max(best, a);
            if (s == 10) full = a;
        }
        return best > 0f ? full / best : 0f;
    }

    /// <summary>The mean sideways acceleration (g) over the last 1.5 s of a 4 s turn at a steer input, the gas holding the speed.</summary>
    private static float Lateral(CarDesign d, float kmh, float steer)
    {
        var car = Place(d, "Asphalt", Quaternion.Identity, 0f);
        Settle();
        Roll(car, kmh);
        car.steer = steer;
        var sum = 0f;
        var n = 0;
        var before = car.Body!.Velocity;
        for (var i = 0; i < 200; i++)
        {
            car.gas = Math.Clamp((kmh / 3.6f - car.Body!.Velocity.Length()) * 0.5f, 0f, 1f);
            Engine.Loop.RunFrame(Step);
            var v = car.Body!.Velocity;
            if (i >= 125)
            {
                var a = (v - before) / (float)Step;
                var along = v.LengthSquared() > 1f ? Vector3.Normalize(v) : Vector3.UnitZ;
                var side = a - along * Vector3.Dot(a, along);
                side.Y = 0f;
                sum += side.Length();
                n++;
            }
            before = v;
        }
        return sum / n / 9.81f;
    }

    private static RestFigures Rest(CarDesign d)
    {
        var car = Place(d, "Asphalt", Quaternion.Identity, 0f);
        Settle();
        Engine.Loop.RunFrames(100, Step);
        var pitch = MathF.Asin(car.Transform.Forward.Y) * MathUtil.RadToDeg;
        car.canControl = false;
        var asleep = float.NaN;
        for (var t = 0f; t < 10f; t += (float)Step)
        {
            Engine.Loop.RunFrame(Step);
            if (car.Body!.IsSleeping)
            {
                asleep = t + (float)Step;
                break;
            }
        }
        var cm = 0f;
        var deg = 0f;
        foreach (var slope in (float[])[0f, 0.1f])
        {
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slope));
            var parked = Place(d, "Asphalt", tilt, 0f);
            parked.canControl = false;
            Engine.Loop.RunFrames(150, Step);
            var p = parked.Transform.Position;
            var r = parked.Transform.Rotation;
            Engine.Loop.RunFrames(500, Step);
            cm = MathF.Max(cm, Vector3.Distance(p, parked.Transform.Position) * 100f);
            deg = MathF.Max(deg, Rotation.Angle(r, parked.Transform.Rotation));
        }
        return new RestFigures(pitch, asleep, cm, deg);
    }

    /// <summary>The most power (hp) along the torque curve, idle to the rev limit.</summary>
    private static float Power(CarDesign d)
    {
        Engine.Reset();
        var car = SceneObject.Clone(Template(d), Vector3.Zero, Quaternion.Identity).Get<VehicleController>()!;
        var most = 0f;
        for (var rpm = 500f; rpm <= car.maxEngineRpm; rpm += 10f)
            most = MathF.Max(most, car.TorqueAt(rpm) * rpm * 2f * MathF.PI / 60f);
        return most / 745.7f;
    }

    /// <summary>A fresh world: a 12 km ground of a surface, tilted, and the car at its middle facing +z (uphill).</summary>
    private static VehicleController Place(CarDesign d, string surface, Quaternion tilt, float z)
    {
        Engine.Reset();
        var ground = new SceneObject("Ground");
        ground.Transform.SetPose(Vector3.Transform(new Vector3(0f, -0.5f, 0f), tilt), tilt);
        var box = ground.Attach<ColliderBox>();
        box.Size = new Vector3(12000f, 1f, 12000f);
        box.Material = new SurfaceMaterial(surface);
        var car = SceneObject.Clone(Template(d), Vector3.Transform(new Vector3(0f, 0.02f, z), tilt), tilt).Get<VehicleController>()!;
        car.canControl = true;
        return car;
    }

    private static void Settle() => Engine.Loop.RunFrames(75, Step);

    private static SceneObject Template(CarDesign d)
    {
        if (!Templates.TryGetValue(d.id, out var t) || t.IsDestroyed) Templates[d.id] = t = new CarModelBuilder(d).BuildBareModel();
        return t;
    }

    /// <summary>Sets the car rolling forward at a speed, its wheels with it.</summary>
    private static void Roll(VehicleController car, float kmh)
    {
        var v = kmh / 3.6f;
        car.Body!.Velocity = car.Transform.Forward * v;
        for (var w = 0; w < 4; w++) Wheel(car, w).PhysicsWheel!.SpinUpTo(v);
    }

    private static float Forward(VehicleController car) => Vector3.Dot(car.Body!.Velocity, car.Transform.Forward);

    private static VehicleWheel Wheel(VehicleController car, int i) => i switch
    {
        0 => car.FrontLeftWheel!,
        1 => car.FrontRightWheel!,
        2 => car.RearLeftWheel!,
        _ => car.RearRightWheel!,
    };

    /// <summary>A driven wheel's tread runs more than 1.2 times the ground speed (and half a metre a second past it, so creeping is no spin).</summary>
    private static bool Spinning(VehicleController car)
    {
        var ground = Forward(car);
        for (var w = 0; w < 4; w++)
        {
            var front = w < 2;
            var driven = car.driveType switch
            {
                VehicleController.WheelType.FWD => front,
                VehicleController.WheelType.RWD => !front,
                _ => true,
            };
            if (!driven) continue;
            var c = Wheel(car, w).PhysicsWheel!;
            var tread = c.Rpm * 2f * MathF.PI / 60f * c.Radius;
            if (tread > 1.2f * ground && tread - ground > 0.5f) return true;
        }
        return false;
    }
}
