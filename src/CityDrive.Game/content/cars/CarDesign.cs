using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.content.cars;

/// <summary>
/// What makes one catalogue car itself: its shape (lengths along the car from the rear end at
/// −length/2 to the nose at +length/2, heights from the ground), paint, wheels, driving figures and the
/// catalogue's figures. The car builder turns it into the drivable template and the garage model.
/// </summary>
public sealed class CarDesign
{
    public string id = "";
    public string displayName = "";
    public CarBodyStyle style;

    // ---- body --------------------------------------------------------------------------------------
    public float length = 4.3f;
    public float width = 1.76f;

    /// <summary>Bottom of the sills.</summary>
    public float sillHeight = 0.3f;

    /// <summary>Top of the nose, of the bonnet's front edge, of the rear deck and of the tail.</summary>
    public float noseTop = 0.66f;
    public float hoodFrontTop = 0.8f;
    public float deckTop = 0.98f;
    public float tailTop = 0.86f;

    /// <summary>The waist line, where the glass begins.</summary>
    public float beltHeight = 1.0f;
    public float roofHeight = 1.44f;

    /// <summary>Where the glass house meets the waist (windscreen foot, rear window foot) and the roof.</summary>
    public float windscreenBase = 0.8f;
    public float roofFront = 0.05f;
    public float roofRear = -0.85f;
    public float rearWindowBase = -1.3f;

    /// <summary>How much narrower the glass house is at the roof than at the waist, each side.</summary>
    public float tumblehome = 0.14f;
    public float roofCrown = 0.03f;

    /// <summary>Rounding of the body's shoulders and of its lower edge.</summary>
    public float shoulderRadius = 0.14f;
    public float lowerRadius = 0.09f;
    public float roofRadius = 0.09f;

    /// <summary>How far the body's ends are drawn in, as a share of the half width.</summary>
    public float endPinch = 0.16f;

    /// <summary>Door edges: the front door's front edge, the line between the doors and the last door's rear edge.</summary>
    public float doorFront = 0.95f;
    public float doorSplit = -0.15f;
    public float doorRear = -1.05f;
    public bool fourDoors = true;

    /// <summary>The bonnet's rear and front edges; the trunk lid's front and rear edges (deck lids only).</summary>
    public float hoodRear = 0.86f;
    public float hoodFront = 2.0f;
    public float trunkFront = -1.35f;
    public float trunkRear = -2.05f;

    // ---- wheels --------------------------------------------------------------------------------------
    public float frontAxle = 1.3f;
    public float rearAxle = -1.3f;
    public float track = 1.5f;
    public float tyreRadius = 0.31f;
    public float tyreWidth = 0.21f;
    public int rimSpokes = 5;
    public Color rimColor = new(0.78f, 0.79f, 0.81f);
    public Color caliperColor = new(0.25f, 0.25f, 0.27f);

    // ---- paint and trim ------------------------------------------------------------------------------
    public Color paint = new(0.6f, 0.1f, 0.1f);

    /// <summary>A second paint on the doors (the police livery), or none.</summary>
    public Color? doorPaint;
    public Color upholstery = new(0.16f, 0.15f, 0.15f);
    public string plate = "A 000 AA";

    /// <summary>A light bar on the roof (the police car).</summary>
    public bool lightBar;

    // ---- driving -------------------------------------------------------------------------------------
    public float mass = 1250f;
    public float centerOfMassHeight = 0.5f;

    /// <summary>How far ahead of the middle between the axles the centre of mass lies.</summary>
    public float centerOfMassAhead = 0.05f;
    public VehicleController.WheelType driveType = VehicleController.WheelType.FWD;
    public float engineTorque = 160f;
    public float peakTorqueRpm = 4200f;
    public float maxEngineRpm = 6500f;
    public int totalGears = 5;
    public float firstGearRatio = 3.5f;
    public float topGearRatio = 0.85f;
    public float finalDriveRatio = 3.9f;
    public float maxSpeed = 180f;
    public float brakeTorque = 1500f;
    public float steerAngle = 35f;
    public float spring = 38000f;
    public float damper = 3800f;
    public float suspensionDistance = 0.2f;

    /// <summary>The anti-roll bars' stiffness, N/m; none: 14 N/m for every kilogram of the car.</summary>
    public float? antiRollStiffness;

    /// <summary>
    /// The top of one collider box over the whole body from the sills up, in place of the two boxes
    /// (below the waist, round the glass house); none: the two boxes.
    /// </summary>
    public float? hullTop;
    public bool useTurbo;

    /// <summary>Scales the engine sounds' pitch: small engines sing higher, large ones growl lower.</summary>
    public float soundPitch = 1f;

    // ---- catalogue -----------------------------------------------------------------------------------
    public string engineModel = "";
    public int power;
    public int catalogueMaxSpeed;

    public Vector3 HalfSize => new(width * 0.5f, roofHeight * 0.5f, length * 0.5f);

    /// <summary>The inside radius of a wheel arch.</summary>
    public float ArchRadius => tyreRadius + 0.06f;

    public override string ToString() => id;
}
