/*
 * Describes what can be tuned on a car and turns that description into records and numbers. A
 * feature is mostly a flag that offers it, a config or list of options, and a default;
 * DefaultState gathers the defaults into a TuningState. GenerateRandomState starts from that
 * record and overwrites part of it with random looks and one upgrade level, looking at the lists
 * and not at the offer flags. Heights and cambers are kept here in the units of their range but in
 * the record as fractions of it, and InverseLerp converts between the two. CalculateRating stands
 * apart: it reads only the controller and mass it is given.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// A car's tuning: which features it offers, the options of each with their price and lock, and the
/// car's default record. Also the random tuning of AI opponents and the rating races and the stats show.
/// </summary>
public class TuningConfig
{
    public const string ID_CHASIS_MAT = "chasis_mat";
    public const string ID_WHEEL = "wheel";
    public const string ID_DOORS = "doors";
    public const string ID_PISTONS = "pistons";
    public const string ID_CYLINDERS = "cylinders";
    public const string ID_CLUTCH = "clutch";
    public const string ID_GEAR_BOX = "gear_box";
    public const string ID_EXHAUST = "exhaust";
    public const string ID_FUEL_SYSTEM = "fuel_system";
    public const string ID_AIR_SYSTEM = "air_system";
    public const string ID_TURBO = "turbo";
    public const string ID_BRAKES = "brakes";
    public const string ID_WEIGHT_REDUCTION = "weight_reduction";
    public const string ID_IMPROVEMENTS = "improvements";

    public bool chasisColor;
    public BaseConfig chasisColorConfig = new();
    public Color defaultChasisColor = Color.White;

    public bool chasisMaterial;
    public List<MaterialConfig> chasisMaterialConfigs = new();
    /// <summary>
    /// An index into the list above, as are the other int defaults into theirs. DefaultState copies
    /// it as it is, so an index beyond the list is only brought into range by whoever applies the
    /// record.
    /// </summary>
    public int defaultChasisMaterial;

    public bool wheels;
    public WheelsConfig? wheelsConfig;
    /// <summary>
    /// Multiplies the own scale of the rim when SetWheel fits it, so one shared rim set can serve
    /// cars with wheels of different size.
    /// </summary>
    public float wheelsScale = 1f;
    public int defaultWheel;

    public bool wheelColor;
    public BaseConfig wheelColorConfig = new();
    public Color defaultWheelColor = Color.White;

    public bool glassColor;
    public BaseConfig glassColorConfig = new();
    public Color defaultGlassColor = Color.Clear;

    public bool doors;
    public List<DoorsConfig> doorConfigs = new();
    public int defaultDoor;

    public bool clirrens;
    public ClirrensConfig clirrensConfig = new();
    /// <summary>
    /// In the units of clirrensConfig, not a fraction: with a range of 0.1 to 0.3 this 0.2 becomes
    /// 0.5 in the record.
    /// </summary>
    public float defaultFrontClirrens = 0.2f;
    public float defaultReartClirrens = 0.2f;

    public bool wheelCamber;
    public WheelCamberConfig camberConfig = new();
    public float defaultFrontCamber;
    public float defaultRearCamber;

    public bool carNumber;
    public BaseConfig carNumberConfig = new();
    public string defaultNumber = "PLAYER";

    public bool improvements;
    public List<PrefabConfig> improvementConfigs = new();
    public int defaultImprovement;

    public bool pistons;
    /// <summary>
    /// The place in the list is the upgrade level, starting at 0, so reordering entries changes
    /// what a stored level means.
    /// </summary>
    public List<PerformanceConfig> pistonConfigs = new();
    public int defaultPistons;

    public bool cylinders;
    public List<PerformanceConfig> cylinderConfigs = new();
    public int defaultCylinders;

    public bool clutch;
    public List<PerformanceConfig> clutchConfigs = new();
    public int defaultClutch;

    public bool gearbox;
    public List<GearBoxConfig> gearBoxConfigs = new();
    public int defaultGearBox;

    public bool exhaust;
    public List<PerformanceConfig> exhaustConfigs = new();
    public int defaultExhaust;

    public bool fuelSystem;
    public List<PerformanceConfig> fuelSystemConfigs = new();
    public int defaultFuelSystem;

    public bool airSystem;
    public List<PerformanceConfig> airSystemConfigs = new();
    public int defaultAirSystem;

    public bool turbo;
    public List<TurboConfig> turboConfigs = new();
    public int defaultTurbo;

    public bool brakes;
    public List<PerformanceConfig> brakeConfigs = new();
    public int defaultBrakes;

    public bool weightReduction;
    public List<WeightReductionConfig> weightReductionConfigs = new();
    public int defaultWeightReduction;

    /// <summary>
    /// One empty list shared by all configs without a rim set; an entry added to it would turn up
    /// as a rim option on each of them.
    /// </summary>
    private static readonly List<PrefabConfig> NoWheels = new();

    /// <summary>The rim options: the shared set's, or none without one.</summary>
    public List<PrefabConfig> wheelConfigs => wheelsConfig?.wheels ?? NoWheels;

    /// <summary>The default record, built from the defaults.</summary>
    public TuningState DefaultState => new()
    {
        chasisColor = defaultChasisColor,
        chasisMaterial = defaultChasisMaterial,
        wheel = defaultWheel,
        wheelColor = defaultWheelColor,
        glassColor = defaultGlassColor,
        door = defaultDoor,
        carNumber = defaultNumber,
        improvement = defaultImprovement,
        frontClirrens = InverseLerp(clirrensConfig.min, clirrensConfig.max, defaultFrontClirrens),
        rearClirrens = InverseLerp(clirrensConfig.min, clirrensConfig.max, defaultReartClirrens),
        frontCamber = InverseLerp(camberConfig.min, camberConfig.max, defaultFrontCamber),
        rearCamber = InverseLerp(camberConfig.min, camberConfig.max, defaultRearCamber),
        pistonsTear = defaultPistons,
        cylindersTear = defaultCylinders,
        clutchTear = defaultClutch,
        gearBoxTear = defaultGearBox,
        exhaustTear = defaultExhaust,
        fuelSystemTear = defaultFuelSystem,
        airSystemTear = defaultAirSystem,
        turboTear = defaultTurbo,
        brakesTear = defaultBrakes,
        weightReduction = defaultWeightReduction,
    };

    /// <summary>A random record for an AI opponent, every upgrade at <paramref name="performanceTear"/> where the list allows.</summary>
    public TuningState GenerateRandomState(int performanceTear, RandomSource? random = null)
    {
        // With a given source the record depends on the order of the draws below, so moving or
        // adding one changes the results that follow it.
        var r = random ?? RandomSource.Shared;
        // A new record on each read, so writing to it leaves the defaults alone. Doors, plate and
        // body kit are not set below and keep their defaults.
        var s = DefaultState;
        // A draw of 0.3 or less takes option 0. A higher one picks from the whole list, option 0
        // included, and only then is a second draw used.
        s.chasisMaterial = r.ValueInclusive > 0.3f ? Pick(r, chasisMaterialConfigs.Count) : 0;
        s.chasisColor = RandomColor(r);
        s.wheel = Pick(r, wheelConfigs.Count);
        s.wheelColor = RandomColor(r);
        // One draw serves both axles, so the car stands level. It is in the units of the range and
        // is clamped: with a range of 0.1 to 0.3, a draw of 0.4 gives the fraction 1.
        var h = r.Range(0f, 0.5f);
        s.frontClirrens = s.rearClirrens = InverseLerp(clirrensConfig.min, clirrensConfig.max, h);
        // The draw is a fraction read as degrees, as the opponents have always been tuned: a slight lean.
        s.frontCamber = InverseLerp(camberConfig.min, camberConfig.max, r.ValueInclusive);
        s.rearCamber = InverseLerp(camberConfig.min, camberConfig.max, r.ValueInclusive);
        s.glassColor = RandomColor(r);
        // Lists may differ in length, so the same level is cut to each: level 5 gives 3 in a list
        // of four and 0 in an empty one.
        s.pistonsTear = Level(performanceTear, pistonConfigs.Count);
        s.cylindersTear = Level(performanceTear, cylinderConfigs.Count);
        s.clutchTear = Level(performanceTear, clutchConfigs.Count);
        s.gearBoxTear = Level(performanceTear, gearBoxConfigs.Count);
        s.exhaustTear = Level(performanceTear, exhaustConfigs.Count);
        s.fuelSystemTear = Level(performanceTear, fuelSystemConfigs.Count);
        s.airSystemTear = Level(performanceTear, airSystemConfigs.Count);
        s.turboTear = Level(performanceTear, turboConfigs.Count);
        s.brakesTear = Level(performanceTear, brakeConfigs.Count);
        s.weightReduction = Level(performanceTear, weightReductionConfigs.Count);
        return s;
    }

    /// <summary>The rating of a tuned car; 0 for a car without a positive mass.</summary>
    public static int CalculateRating(VehicleController? controller, float mass)
    {
        // The negated comparison also turns away a NaN mass, which a plain mass <= 0 would let
        // through.
        if (controller == null || !(mass > 0f) || !float.IsFinite(mass)) return 0;
        // Torque per mass times a weighted sum. Torque 500, mass 1000, top speed 200, brake torque
        // 2000 and shift delay 0.5 give 0.5 * (100 + 100 + 10) = 105. A delay above 1 makes the
        // last term negative.
        var rating = controller.engineTorque / mass
                     * (controller.maxSpeed * 0.5f + controller.brakeTorque * 0.05f + (1f - controller.gearShiftingDelay) * 20f);
        // The cast drops the fraction, so 105.9 rates 105; a sum that overflowed or became NaN
        // rates 0.
        return float.IsFinite(rating) ? (int)Math.Clamp(rating, int.MinValue, int.MaxValue) : 0;
    }

    /// <summary>(v - a) / (b - a) clamped to 0..1; 0 when the range is empty.</summary>
    public static float InverseLerp(float a, float b, float v)
    {
        // Equal ends would divide by zero. Reversed ends work: from 10 to 0, the value 2.5 gives
        // -7.5 / -10 = 0.75.
        if (a == b) return 0f;
        var f = (v - a) / (b - a);
        return float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;
    }

    /// <summary>
    /// An empty list gives 0 without using a draw, so a 0 in the record does not prove that an
    /// option exists.
    /// </summary>
    private static int Pick(RandomSource r, int n) => n <= 0 ? 0 : r.Next(n);

    private static int Level(int tear, int n) => n <= 0 ? 0 : Math.Clamp(tear, 0, n - 1);

    private static Color RandomColor(RandomSource r)
    {
        // Three separate draws in the order red, green, blue. Alpha is fixed at 1, so random glass
        // differs from the clear default in alpha too.
        var red = r.ValueInclusive;
        var green = r.ValueInclusive;
        var blue = r.ValueInclusive;
        return new Color(red, green, blue, 1f);
    }
}
