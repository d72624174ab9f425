using System.Numerics;
using CityDrive.Game.garage;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

public sealed partial class CarModelBuilder
{
    private const string StockRimName = "StockRim";

    // One configuration per design, shared by its drivable and garage models.
    private TuningConfig? tuning;
    private Mesh[]? tyres;
    private Mesh[]? rims;
    private Mesh[]? farTyres;
    private Mesh[]? farRims;

    /// <summary>
    /// A wheel model: the tyre on the model itself, the rim a child of it, so that tuning can rest the
    /// stock rim and hang another in its place. Tyre and rim each hand over to their far version on their
    /// own, so a rim fitted in the stock one's place brings its own (see <see cref="CarRims"/>).
    /// </summary>
    // A tyre or rim taken out of a wheel (the left one's name ends in L): sealed, made again from a new wheel.
    private Mesh WheelPart(Mesh wheel, bool far, int slot, string name)
    {
        var id = d.id + name;
        var design = d;
        var left = name.EndsWith('L');
        return CarDetailMeshes.Remade(CarMeshSlots.Extract(wheel, slot, id), () => CarMeshSlots.Extract(CarDetailMeshes.Wheel(design, left, far), slot, id));
    }

    private void StockWheel(SceneObject model, bool left)
    {
        var i = left ? 0 : 1;
        if (tyres == null)
        {
            Mesh[] far = [CarDetailMeshes.Wheel(d, left: true, far: true), CarDetailMeshes.Wheel(d, left: false, far: true)];
            tyres = [WheelPart(wheels[0], false, CarDetailMeshes.TyreSlot, " tyre L"), WheelPart(wheels[1], false, CarDetailMeshes.TyreSlot, " tyre R")];
            rims = [WheelPart(wheels[0], false, CarDetailMeshes.RimSlot, " rim L"), WheelPart(wheels[1], false, CarDetailMeshes.RimSlot, " rim R")];
            farTyres = [WheelPart(far[0], true, CarDetailMeshes.TyreSlot, " far tyre L"), WheelPart(far[1], true, CarDetailMeshes.TyreSlot, " far tyre R")];
            farRims = [WheelPart(far[0], true, CarDetailMeshes.RimSlot, " far rim L"), WheelPart(far[1], true, CarDetailMeshes.RimSlot, " far rim R")];
        }
        Renderer(model, tyres[i], [CarKit.Tyre]);
        FarVersion(model, farTyres![i], CarDetailDistances.WheelParts, atMiddle: true);
        var rim = Child(model, StockRimName, Vector3.Zero);
        Renderer(rim, rims![i], [kit.Rim]);
        rim.Attach<CarWheelRenderer>().materialIndex = 0;
        FarVersion(rim, farRims![i], CarDetailDistances.WheelParts, atMiddle: true).Attach<CarWheelRenderer>().materialIndex = 0;
    }

    /// <summary>
    /// Makes the garage model tunable: the car's stock driving values on a controller that never drives
    /// (engine off), a kinematic body of the car's mass, and four wheels whose suspension and camber the
    /// rest pose shows on the car standing still.
    /// </summary>
    private void TunableGarage(SceneObject root)
    {
        var body = root.Attach<PhysicsBody>();
        body.Mass = d.mass;
        body.IsKinematic = true;
        var controller = Controller(root);
        controller.engineRunning = false;
        controller.Enabled = false;
        var set = new VehicleWheel[4];
        for (var i = 0; i < 4; i++)
        {
            var hub = WheelHub(i);
            var w = Child(root, CarNames.Wheels[i], hub);
            var collider = w.Attach<SuspensionWheel>();
            Suspension(collider, i);
            // Relaxed at full extension: at rest the body then rises by just what the travel grows.
            collider.TargetPosition = 0f;
            collider.Enabled = false;
            var wheel = w.Attach<VehicleWheel>();
            wheel.Enabled = false;
            wheel.wheelModel = root.Transform.FindChild(CarNames.WheelModels[i]);
            wheel.supportModel = root.Transform.FindChild(CarNames.Calipers[i]);
            set[i] = wheel;
        }
        controller.frontLeftWheel = set[0];
        controller.frontRightWheel = set[1];
        controller.rearLeftWheel = set[2];
        controller.rearRightWheel = set[3];
        root.Attach<VehicleRestPose>();
    }

    /// <summary>The design's tuning options (made once per builder, from the controller's stock values).</summary>
    private TuningConfig TuningFor(VehicleController stock) => tuning ??= CarTuning.Make(d, body, stock);

    /// <summary>A wheel's tyre radius, travel, spring and damper, the axle's share of them.</summary>
    private void Suspension(SuspensionWheel collider, int i)
    {
        collider.Radius = d.tyreRadius;
        collider.SuspensionTravel = d.suspensionDistance;
        var axle = AxleShare(i < 2);
        collider.Spring = d.spring * axle;
        collider.Damper = d.damper * axle;
    }

    private void Tuning(SceneObject root)
    {
        var tuningController = root.Attach<TuningController>();
        tuningController.carId = d.id;
        tuningController.config = TuningFor(root.Get<VehicleController>()!);
    }
}
