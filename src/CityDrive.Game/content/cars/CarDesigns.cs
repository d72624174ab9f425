/*
 * Builds the catalogue's cars and the stock test car as plain data, one CarDesign object
 * initialiser each. Both sets are made at the first read of their property and kept in static
 * fields, so later reads hand back the same objects. CarDesign's fields can be written, so a
 * caller that changes one changes the car for all who read it afterwards. Find looks a car up by
 * id through All alone, which leaves StockTestCar as the way to the test car. A field that an
 * initialiser leaves out keeps the default from CarDesign, so changing a default there reshapes
 * cars here.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

/// <summary>
/// The eight cars of the catalogue, in catalogue order; and the stock test car the test scenes, the
/// tests and the benches drive, which the catalogue never offers.
/// </summary>
public static class CarDesigns
{
    /// <summary>
    /// Ids are the keys Find compares, and CarDetailMeshes begins its mesh names with them, as in
    /// "car_hatch wheel L". Keep them distinct: with two alike, Find would return only the earlier
    /// design.
    /// </summary>
    public const string Hatchback = "car_hatch";
    /// <summary>
    /// Inside this class the bare name is the id string, so the body shape has to be written
    /// CarBodyStyle.Saloon. Id and style do not pair one to one: the classic, police and stock test
    /// cars have the saloon style too.
    /// </summary>
    public const string Saloon = "car_saloon";
    /// <summary>
    /// This design sets no trunkFront or trunkRear, so it carries the defaults of −1.35 and −2.05;
    /// those edges are meant for deck lids only, and its style has a tailgate.
    /// </summary>
    public const string Estate = "car_estate";
    /// <summary>
    /// The text does not follow the constant's name, so refer to the constant. Its rimSpokes of 0
    /// sends CarDetailMeshes.Wheel to the hub cap branch, which never divides 360 by the spoke
    /// count.
    /// </summary>
    public const string Classic = "car_2107";
    /// <summary>
    /// The one design that sets doorPaint and lightBar; the others keep null and false.
    /// </summary>
    public const string Police = "car_police";
    /// <summary>
    /// With fourDoors false, SeatZ works from the door's middle and not from doorSplit: (−0.56 +
    /// 0.74) / 2 − 0.25 puts the seats at z = −0.16. Cabin then leaves out the rear bench.
    /// </summary>
    public const string Coupe = "car_coupe";
    /// <summary>
    /// Also fourDoors = false, so its seats stand at (−0.32 + 1.1) / 2 − 0.25 = 0.14.
    /// </summary>
    public const string Pickup = "car_pickup";
    /// <summary>
    /// Leaves fourDoors at its default of true, so code that asks about a rear bench must test the
    /// style as well, as Cabin does. SeatZ gives doorSplit + 0.1 = 0.4 here.
    /// </summary>
    public const string Van = "car_van";
    /// <summary>
    /// Find returns null for this id, because its design is not in All.
    /// </summary>
    public const string StockTest = "car_stock_test";

    /// <summary>
    /// Null until All is first read, then the one array for the life of the process. All returns
    /// this array itself, typed as a read-only list: that type offers no way to replace a car, but
    /// the cars' own fields stay writable.
    /// </summary>
    private static CarDesign[]? all;
    /// <summary>
    /// Kept apart from the catalogue array, so asking for the test car does not build the
    /// catalogue, nor the other way round.
    /// </summary>
    private static CarDesign? stockTest;

    /// <summary>The catalogue: the stock test car is not among them.</summary>
    public static IReadOnlyList<CarDesign> All => all ??= Make();

    /// <summary>
    /// The stock test car: a plain saloon of 1,300 kg with rear drive and the vehicle kit's standard
    /// engine and gearbox (190 N·m at 4,500 rpm, a 6,500 rpm limit, five gears from 3.5 to 0.85, final
    /// drive 3.9) on 0.31 m tyres. The driving figures the vehicle kit is measured against are its own.
    /// </summary>
    public static CarDesign StockTestCar => stockTest ??= MakeStockTest();

    /// <summary>
    /// Matches the id exactly, case included, and gives the shared design, not a copy. A null or
    /// unknown id is no error: it matches nothing and comes back as null, which callers have to
    /// handle.
    /// </summary>
    public static CarDesign? Find(string id)
    {
        // Reads the property and not the field, which is still null if nothing has asked for the
        // catalogue yet.
        foreach (var d in All)
            if (d.id == id) return d;
        // Reached only after every catalogue car has been compared.
        return null;
    }

    /// <summary>
    /// The position in this array is the catalogue order, so inserting a car shifts the index of
    /// those after it. Along the car, each design keeps rearWindowBase &lt; roofRear &lt; roofFront
    /// &lt; windscreenBase &lt; hoodRear &lt; hoodFront &lt; length / 2, and doorRear &lt;
    /// doorSplit &lt; doorFront; a new car should keep that order too, since Cabin takes
    /// differences of some of these for its floor and headliner lengths.
    /// </summary>
    private static CarDesign[] Make() =>
    [
        // A small town hatchback: short, tall, front drive, a small engine that likes revs.
        new CarDesign
        {
            // A worked reading of the figures: 3.85 m of length puts the ends at z = ±1.925.
            // ArchRadius is 0.29 + 0.06 = 0.35, so the front arch round the axle at 1.22 reaches
            // back to 0.87, behind which the door starts at 0.72. The axles' middle is 0.01, so
            // centerOfMassAhead = 0.2 means a centre of mass at z = 0.21. With antiRollStiffness
            // left null, the rule of 14 N/m per kilogram gives 14 × 980 = 13,720 N/m.
            id = Hatchback, displayName = "Pico", style = CarBodyStyle.Hatchback,
            length = 3.85f, width = 1.68f, sillHeight = 0.27f, noseTop = 0.64f, hoodFrontTop = 0.76f, deckTop = 0.96f, tailTop = 0.9f,
            beltHeight = 0.96f, roofHeight = 1.47f, windscreenBase = 0.6f, roofFront = -0.2f, roofRear = -1.6f, rearWindowBase = -1.84f,
            tumblehome = 0.13f, roofCrown = 0.025f, shoulderRadius = 0.15f, lowerRadius = 0.1f, roofRadius = 0.1f, endPinch = 0.18f,
            doorFront = 0.72f, doorSplit = -0.26f, doorRear = -0.86f, hoodRear = 0.66f, hoodFront = 1.78f,
            frontAxle = 1.22f, rearAxle = -1.2f, track = 1.44f, tyreRadius = 0.29f, tyreWidth = 0.185f, rimSpokes = 4,
            paint = new Color(0.95f, 0.72f, 0.1f), upholstery = new Color(0.2f, 0.2f, 0.22f), plate = "CD 101 A",
            mass = 980f, centerOfMassHeight = 0.48f, centerOfMassAhead = 0.2f, driveType = VehicleController.WheelType.FWD, engineTorque = 122f, peakTorqueRpm = 3600f,
            maxEngineRpm = 6800f, totalGears = 5, firstGearRatio = 3.6f, topGearRatio = 0.9f, finalDriveRatio = 4.6f, maxSpeed = 170f,
            brakeTorque = 1200f, steerAngle = 37f, spring = 32000f, damper = 3200f, soundPitch = 1.18f,
            engineModel = "1.3 i", power = 75, catalogueMaxSpeed = 170,
        },
        // A family saloon: the all-rounder.
        new CarDesign
        {
            id = Saloon, displayName = "Meridian", style = CarBodyStyle.Saloon,
            length = 4.6f, width = 1.8f, sillHeight = 0.29f, noseTop = 0.66f, hoodFrontTop = 0.8f, deckTop = 0.99f, tailTop = 0.9f,
            beltHeight = 1.0f, roofHeight = 1.46f, windscreenBase = 0.78f, roofFront = 0.02f, roofRear = -0.92f, rearWindowBase = -1.38f,
            doorFront = 0.93f, doorSplit = -0.12f, doorRear = -0.9f, hoodRear = 0.84f, hoodFront = 2.14f, trunkFront = -1.44f, trunkRear = -2.16f,
            frontAxle = 1.38f, rearAxle = -1.32f, track = 1.54f, tyreRadius = 0.32f, tyreWidth = 0.215f, rimSpokes = 5,
            paint = new Color(0.32f, 0.42f, 0.58f), plate = "CD 202 B",
            mass = 1380f, centerOfMassAhead = 0.2f, driveType = VehicleController.WheelType.FWD, engineTorque = 190f, peakTorqueRpm = 4200f, maxEngineRpm = 6500f,
            totalGears = 5, firstGearRatio = 3.5f, topGearRatio = 0.84f, finalDriveRatio = 3.9f, maxSpeed = 195f, brakeTorque = 1500f,
            soundPitch = 1f, engineModel = "2.0 i", power = 136, catalogueMaxSpeed = 195,
        },
        // An estate: the long roof, four-wheel drive and a diesel's pull.
        new CarDesign
        {
            id = Estate, displayName = "Voyager", style = CarBodyStyle.Estate,
            length = 4.78f, width = 1.83f, sillHeight = 0.31f, noseTop = 0.68f, hoodFrontTop = 0.82f, deckTop = 1.0f, tailTop = 0.98f,
            beltHeight = 1.01f, roofHeight = 1.5f, windscreenBase = 0.8f, roofFront = 0.03f, roofRear = -2.22f, rearWindowBase = -2.34f,
            tumblehome = 0.12f, roofCrown = 0.02f, endPinch = 0.14f,
            doorFront = 0.95f, doorSplit = -0.1f, doorRear = -0.97f, hoodRear = 0.86f, hoodFront = 2.18f,
            frontAxle = 1.42f, rearAxle = -1.38f, track = 1.56f, tyreRadius = 0.33f, tyreWidth = 0.215f, rimSpokes = 6,
            paint = new Color(0.1f, 0.3f, 0.2f), upholstery = new Color(0.35f, 0.27f, 0.2f), plate = "CD 303 C",
            mass = 1560f, centerOfMassHeight = 0.52f, driveType = VehicleController.WheelType.AWD, engineTorque = 265f, peakTorqueRpm = 2200f,
            maxEngineRpm = 4800f, totalGears = 6, firstGearRatio = 3.8f, topGearRatio = 0.72f, finalDriveRatio = 3.4f, maxSpeed = 190f,
            brakeTorque = 1700f, spring = 42000f, damper = 4200f, soundPitch = 0.84f, useTurbo = true,
            engineModel = "2.2 d", power = 150, catalogueMaxSpeed = 190,
        },
        // The square-cut mid-size saloon: upright glass, flat roof, rear drive.
        new CarDesign
        {
            id = Classic, displayName = "Seven", style = CarBodyStyle.Saloon,
            length = 4.15f, width = 1.62f, sillHeight = 0.3f, noseTop = 0.74f, hoodFrontTop = 0.83f, deckTop = 0.93f, tailTop = 0.87f,
            beltHeight = 0.95f, roofHeight = 1.42f, windscreenBase = 0.68f, roofFront = 0.18f, roofRear = -0.74f, rearWindowBase = -1.06f,
            tumblehome = 0.07f, roofCrown = 0.005f, shoulderRadius = 0.05f, lowerRadius = 0.05f, roofRadius = 0.05f, endPinch = 0.03f,
            doorFront = 0.8f, doorSplit = -0.1f, doorRear = -0.8f, hoodRear = 0.74f, hoodFront = 1.97f, trunkFront = -1.12f, trunkRear = -2.0f,
            frontAxle = 1.22f, rearAxle = -1.2f, track = 1.36f, tyreRadius = 0.3f, tyreWidth = 0.175f, rimSpokes = 0,
            rimColor = new Color(0.82f, 0.83f, 0.84f), paint = new Color(0.58f, 0.05f, 0.07f), upholstery = new Color(0.3f, 0.22f, 0.16f), plate = "CD 107 K",
            mass = 1060f, centerOfMassHeight = 0.52f, driveType = VehicleController.WheelType.RWD, engineTorque = 116f, peakTorqueRpm = 3400f,
            maxEngineRpm = 5800f, totalGears = 4, firstGearRatio = 3.67f, topGearRatio = 1f, finalDriveRatio = 4.1f, maxSpeed = 150f,
            brakeTorque = 1100f, steerAngle = 33f, spring = 30000f, damper = 2600f, suspensionDistance = 0.24f, soundPitch = 0.92f,
            engineModel = "1.5", power = 72, catalogueMaxSpeed = 150,
        },
        // The police saloon: a big rear-drive V8 under dark paint with white doors and a light bar.
        new CarDesign
        {
            id = Police, displayName = "Interceptor", style = CarBodyStyle.Saloon,
            length = 4.8f, width = 1.86f, sillHeight = 0.3f, noseTop = 0.68f, hoodFrontTop = 0.82f, deckTop = 1.0f, tailTop = 0.92f,
            beltHeight = 1.01f, roofHeight = 1.46f, windscreenBase = 0.8f, roofFront = 0.06f, roofRear = -1.0f, rearWindowBase = -1.45f,
            shoulderRadius = 0.1f, lowerRadius = 0.08f, roofRadius = 0.08f, endPinch = 0.1f,
            doorFront = 0.96f, doorSplit = -0.14f, doorRear = -0.98f, hoodRear = 0.86f, hoodFront = 2.24f, trunkFront = -1.52f, trunkRear = -2.26f,
            frontAxle = 1.48f, rearAxle = -1.4f, track = 1.58f, tyreRadius = 0.33f, tyreWidth = 0.235f, rimSpokes = 0,
            rimColor = new Color(0.2f, 0.2f, 0.22f), paint = new Color(0.05f, 0.07f, 0.12f), doorPaint = new Color(0.93f, 0.93f, 0.92f),
            plate = "CD 110 P", lightBar = true,
            mass = 1750f, centerOfMassHeight = 0.5f, driveType = VehicleController.WheelType.RWD, engineTorque = 400f, peakTorqueRpm = 4000f,
            maxEngineRpm = 6000f, totalGears = 6, firstGearRatio = 3.2f, topGearRatio = 0.7f, finalDriveRatio = 3.3f, maxSpeed = 230f,
            brakeTorque = 2000f, spring = 46000f, damper = 4600f, soundPitch = 0.78f,
            engineModel = "4.6 V8", power = 250, catalogueMaxSpeed = 230,
        },
        // The sports coupé: low, wide, two doors, turbocharged rear drive; its nose just tall enough for
        // the lamps above the bumper, its bonnet just clear of the front arches.
        new CarDesign
        {
            id = Coupe, displayName = "Stinger", style = CarBodyStyle.Coupe,
            length = 4.42f, width = 1.88f, sillHeight = 0.2f, noseTop = 0.6f, hoodFrontTop = 0.7f, deckTop = 0.88f, tailTop = 0.84f,
            beltHeight = 0.86f, roofHeight = 1.27f, windscreenBase = 0.55f, roofFront = -0.3f, roofRear = -0.98f, rearWindowBase = -1.62f,
            tumblehome = 0.2f, roofCrown = 0.03f, shoulderRadius = 0.17f, lowerRadius = 0.1f, roofRadius = 0.12f, endPinch = 0.2f,
            fourDoors = false, doorFront = 0.74f, doorSplit = -0.3f, doorRear = -0.56f, hoodRear = 0.6f, hoodFront = 1.98f, trunkFront = -1.66f, trunkRear = -2.04f,
            frontAxle = 1.33f, rearAxle = -1.28f, track = 1.6f, tyreRadius = 0.32f, tyreWidth = 0.25f, rimSpokes = 10,
            rimColor = new Color(0.14f, 0.14f, 0.15f), caliperColor = new Color(0.85f, 0.1f, 0.06f),
            paint = new Color(0.95f, 0.36f, 0.04f), upholstery = new Color(0.1f, 0.1f, 0.1f), plate = "CD 911 S",
            mass = 1420f, centerOfMassHeight = 0.42f, driveType = VehicleController.WheelType.RWD, engineTorque = 420f, peakTorqueRpm = 5200f,
            maxEngineRpm = 7600f, totalGears = 6, firstGearRatio = 3.1f, topGearRatio = 0.78f, finalDriveRatio = 3.5f, maxSpeed = 265f,
            brakeTorque = 2400f, steerAngle = 33f, spring = 52000f, damper = 5200f, suspensionDistance = 0.15f, useTurbo = true, soundPitch = 1.1f,
            engineModel = "3.0 Turbo", power = 340, catalogueMaxSpeed = 265,
        },
        // The pickup: a tall two-door cab, a tipping hopper behind it, four-wheel drive and a slow diesel.
        new CarDesign
        {
            id = Pickup, displayName = "Ranger", style = CarBodyStyle.Pickup,
            length = 5.05f, width = 1.88f, sillHeight = 0.44f, noseTop = 0.96f, hoodFrontTop = 1.08f, deckTop = 1.0f, tailTop = 1.0f,
            beltHeight = 1.2f, roofHeight = 1.86f, windscreenBase = 0.98f, roofFront = 0.45f, roofRear = -0.36f, rearWindowBase = -0.42f,
            tumblehome = 0.1f, roofCrown = 0.015f, shoulderRadius = 0.1f, lowerRadius = 0.08f, roofRadius = 0.08f, endPinch = 0.08f,
            fourDoors = false, doorFront = 1.1f, doorSplit = -0.2f, doorRear = -0.32f, hoodRear = 1.04f, hoodFront = 2.4f,
            frontAxle = 1.66f, rearAxle = -1.46f, track = 1.6f, tyreRadius = 0.39f, tyreWidth = 0.25f, rimSpokes = 6,
            rimColor = new Color(0.3f, 0.31f, 0.33f), paint = new Color(0.2f, 0.23f, 0.26f), upholstery = new Color(0.22f, 0.2f, 0.18f), plate = "CD 404 T",
            mass = 1950f, centerOfMassHeight = 0.65f, driveType = VehicleController.WheelType.AWD, engineTorque = 380f, peakTorqueRpm = 2000f,
            maxEngineRpm = 4400f, totalGears = 5, firstGearRatio = 4.1f, topGearRatio = 0.8f, finalDriveRatio = 3.9f, maxSpeed = 165f,
            brakeTorque = 2200f, steerAngle = 34f, spring = 62000f, damper = 6200f, suspensionDistance = 0.26f, soundPitch = 0.72f, useTurbo = true,
            engineModel = "2.8 TD", power = 177, catalogueMaxSpeed = 165,
        },
        // The van: a short nose, a tall cargo body with a sliding side door and a swinging rear door.
        new CarDesign
        {
            id = Van, displayName = "Cargo", style = CarBodyStyle.Van,
            length = 4.95f, width = 1.92f, sillHeight = 0.36f, noseTop = 0.8f, hoodFrontTop = 0.98f, deckTop = 1.1f, tailTop = 1.1f,
            beltHeight = 1.12f, roofHeight = 2.2f, windscreenBase = 1.56f, roofFront = 0.98f, roofRear = -2.45f, rearWindowBase = -2.46f,
            tumblehome = 0.06f, roofCrown = 0.03f, shoulderRadius = 0.08f, lowerRadius = 0.08f, roofRadius = 0.16f, endPinch = 0.08f,
            doorFront = 1.26f, doorSplit = 0.3f, doorRear = -0.88f, hoodRear = 1.62f, hoodFront = 2.36f,
            frontAxle = 1.72f, rearAxle = -1.52f, track = 1.64f, tyreRadius = 0.34f, tyreWidth = 0.215f, rimSpokes = 0,
            rimColor = new Color(0.72f, 0.73f, 0.75f), paint = new Color(0.92f, 0.92f, 0.9f), upholstery = new Color(0.25f, 0.25f, 0.27f), plate = "CD 550 V",
            mass = 2150f, centerOfMassHeight = 0.7f, centerOfMassAhead = 0.25f, driveType = VehicleController.WheelType.FWD, engineTorque = 260f, peakTorqueRpm = 1900f,
            maxEngineRpm = 4500f, totalGears = 6, firstGearRatio = 4.2f, topGearRatio = 0.78f, finalDriveRatio = 3.5f, maxSpeed = 160f,
            brakeTorque = 2100f, spring = 58000f, damper = 5800f, suspensionDistance = 0.22f, soundPitch = 0.8f, useTurbo = true,
            engineModel = "2.3 d", power = 130, catalogueMaxSpeed = 160,
        },
    ];

    /// <summary>
    /// Body lines not set here, such as noseTop, the doors, the bonnet and the trunk, come from
    /// CarDesign's defaults, so editing those changes this car as well. centerOfMassAhead = 0 has
    /// to be written out because the default is 0.05. The anti-roll figure is likewise explicit: 14
    /// N/m per kilogram would give 18,200, not 18,000. maxSpeed and catalogueMaxSpeed are separate
    /// fields that differ here, 220 against 185, while they agree in each catalogue car.
    /// </summary>
    private static CarDesign MakeStockTest() => new()
    {
        id = StockTest, displayName = "Stock", style = CarBodyStyle.Saloon,
        length = 4.3f, width = 1.8f, sillHeight = 0.3f, beltHeight = 1.0f, roofHeight = 1.44f,
        frontAxle = 1.3f, rearAxle = -1.3f, track = 1.56f, tyreRadius = 0.31f, tyreWidth = 0.22f, rimSpokes = 5,
        rimColor = new Color(0.78f, 0.79f, 0.81f), caliperColor = new Color(0.72f, 0.1f, 0.07f),
        paint = new Color(0.86f, 0.26f, 0.06f), plate = "CD 000 T",
        // Its weight sits half a metre up midway between the axles, and one box from the sills to 1.3 m
        // shapes its inertia: the handling its figures were measured on.
        mass = 1300f, centerOfMassHeight = 0.5f, centerOfMassAhead = 0f, hullTop = 1.3f,
        driveType = VehicleController.WheelType.RWD, engineTorque = 190f, peakTorqueRpm = 4500f, maxEngineRpm = 6500f,
        totalGears = 5, firstGearRatio = 3.5f, topGearRatio = 0.85f, finalDriveRatio = 3.9f, maxSpeed = 220f,
        brakeTorque = 1500f, steerAngle = 35f, spring = 40000f, damper = 4000f, suspensionDistance = 0.2f,
        antiRollStiffness = 18000f, soundPitch = 1f,
        engineModel = "2.0 i", power = 122, catalogueMaxSpeed = 185,
    };
}
