namespace CityDrive.Game.content.cars;

/// <summary>
/// The names of the objects every car template holds, which other code and the later fittings look up:
/// the anchors, seats, chassis roots, lamps, wheels and calipers, and the places left for the thumbs.
/// </summary>
public static class CarNames
{
    public const string CenterOfMass = "COM";
    public const string CameraFirstPerson = "CameraFP";
    public const string CameraHood = "CameraHood";
    public const string ExitPoint = "ExitPoint";
    public const string PistolPosition = "PistolPosition";
    public const string CombinedChasis = "Chasis_Combined";

    /// <summary>The child of a renderer's object that draws its lighter version past its detail distance.</summary>
    public const string Far = CityDrive.Game.vehicle.CarChasisRenderer.FarVersionName;
    public const string SeparatedChasis = "Chasis_Separated";
    public const string Shell = "Shell";
    public const string Cabin = "Cabin";
    public const string Dashboard = "Dashboard";
    public const string RpmNeedle = "RpmNeedle";
    public const string SpeedNeedle = "SpeedNeedle";
    public const string SteeringWheel = "SteeringWheel";
    public const string Lights = "Lights";
    public const string LightBar = "LightBar";
    public const string Plates = "Plates";
    public const string FrontPlate = "Plate_Front";
    public const string RearPlate = "Plate_Rear";
    public const string PlateText = "Text";
    public const string Trunk = "Trunk";
    public const string Obstacles = "NavObstacles";
    public const string Horn = "Horn";
    public const string Brake = "BrakeSound";
    public const string Radio = "Radio";
    public const string Wipers = "Wipers";
    public const string Thumbs = "Thumbs";
    public const string PartThumb = "Thumb";
    public const string Body = "Body";
    public const string BodyKit = "BodyKit";

    /// <summary>Seats by place: the driver's, then the passengers'.</summary>
    public const string SeatDriver = "Seat_FL";
    public const string SeatFrontRight = "Seat_FR";
    public const string SeatRearLeft = "Seat_RL";
    public const string SeatRearRight = "Seat_RR";

    /// <summary>Wheel colliders, their turning models and their calipers, in the order FL, FR, RL, RR.</summary>
    public static readonly string[] Wheels = ["FL", "FR", "RL", "RR"];
    public static readonly string[] WheelModels = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
    public static readonly string[] Calipers = ["BrakeFL", "BrakeFR", "BrakeBL", "BrakeBR"];

    /// <summary>The places the thumbs go, under <see cref="Thumbs"/>.</summary>
    public const string ThumbEnter = "Enter";
    public const string ThumbExit = "Exit";
    public const string ThumbHorn = "Horn";
    public const string ThumbEmergency = "Emergency";
    public const string ThumbRadio = "Radio";
    public const string ThumbWipers = "Wipers";
    public const string ThumbTrunkInside = "TrunkInside";

    /// <summary>A part's own thumbs, under the part: the one shown while it is shut and the one shown while it is open.</summary>
    public const string ThumbOpen = "ThumbOpen";
    public const string ThumbClose = "ThumbClose";

    /// <summary>The driver's door's thumbs inside the cabin, under the door.</summary>
    public const string ThumbInsideOpen = "ThumbInsideOpen";
    public const string ThumbInsideClose = "ThumbInsideClose";

    /// <summary>The cabin's scan at the driver's head, on while someone sits in the car.</summary>
    public const string DriverScan = "DriverScan";

    /// <summary>The tow hitch's point: a trailer's coupler snaps onto it.</summary>
    public const string TowBall = "TowBall";

    /// <summary>The thumb place of a part: "DoorFL", "Trunk", "GasTank", …</summary>
    public static string ThumbFor(string part) => part switch
    {
        "DOOR_FL" => "DoorFL",
        "DOOR_FR" => "DoorFR",
        "DOOR_RL" => "DoorRL",
        "DOOR_RR" => "DoorRR",
        "TRUNK" => "Trunk",
        "HOOD" => "Hood",
        "GAS_TANK" => "GasTank",
        "HOPPER" => "Hopper",
        _ => part,
    };

    /// <summary>Registry paths of a car's templates and icon.</summary>
    public static string GameModelPath(string id) => "Cars/" + id + "/Game";

    public static string GarageModelPath(string id) => "Cars/" + id + "/Garage";

    public static string AIModelPath(string id) => "Cars/" + id + "/AI";

    public static string IconPath(string id) => "Cars/" + id + "/Icon";
}
