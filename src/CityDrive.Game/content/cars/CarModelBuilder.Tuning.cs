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
    private void StockWheel(SceneObject model, bool left)
    {
        var i = left ? 0 : 1;
        if (tyres == null)
        {
            Mesh[] far = [CarDetailMeshes.Wheel(d, left: true, far: true), CarDetailMeshes.Wheel(d, left: false, far: true)];
            tyres = [CarMeshSlots.Extract(wheels[0], CarDetailMeshes.TyreSlot, d.id + " tyre L"), CarMeshSlots.Extract(wheels[1], CarDetailMeshes.TyreSlot, d.id + " tyre R")];
            rims = [CarMeshSlots.Extract(wheels[0], CarDetailMeshes.RimSlot, d.id + " rim L"), CarMeshSlots.Extract(wheels[1], CarDetailMeshes.RimSlot, d.id + " rim R")];
            farTyres = [CarMeshSlots.Extract(far[0], CarDetailMeshes.TyreSlot, d.id + " far tyre L"), CarMeshSlots.Extract(far[1], CarDetailMeshes.TyreSlot, d.id + " far tyre R")];
            farRims = [CarMeshSlots.Extract(far[0], CarDetailMeshes.RimSlot, d.id + " far rim L"), CarMeshSlots.Extract(far[1], CarDetailMeshes.RimSlot, d.id + " far rim R")];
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
