using System.Buffers;
using System.Text;
using System.Text.Json;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.garage;

/// <summary>
/// The tuning component on every car model: the car's saved and shown tuning records, its unlocked
/// options, and the vehicle's stock values that the upgrades are added to. The last link of the tuning
/// chain: its setters change the record and the car and pass on nothing.
/// </summary>
public partial class TuningController : TuningBehaviour
{
    [NotCloned] private TuningState savedState = new();
    [NotCloned] private TuningState currentState = new();

    /// <summary>The car's catalogue id; a template value, or set by the creator before <see cref="Initialize"/>.</summary>
    public string? carId;

    /// <summary>This car's own factor on every fitted rim's scale.</summary>
    public float wheelsScale = 1f;

    /// <summary>A car placed in a scene that initializes and loads itself on waking.</summary>
    public bool isStatic;

    public TuningConfig? config;

    [NotCloned] public List<CarChasisRenderer> chasisRenderers = new();
    [NotCloned] public List<CarToneRenderer> toneRenderers = new();
    [NotCloned] public List<CarPart> carParts = new();
    [NotCloned] public List<CarNumberText> carNumbers = new();
    [NotCloned] public CarNumber? carNumber;
    [NotCloned] public List<VehicleWheel> wheelColliders = new();
    [NotCloned] public CarImprovementsContainer? improvementsContainer;
    [NotCloned] public VehicleController? carController;
    [NotCloned] public ControllerVariables defaultControllerVariables = new();

    [NotCloned] private readonly Dictionary<string, List<int>> unlockedParts = new();
    // The map's categories in the order they first received an unlock: the stored list keeps that order.
    [NotCloned] private readonly List<string> unlockedOrder = new();
    [NotCloned] private readonly ControllerVariables working = new();
    [NotCloned] private readonly List<PerformanceConfig> fitted = new(10);

    public TuningState SavedState => savedState;
    public TuningState CurrentState => currentState;

    /// <summary>Unlocked options: category id to option indices.</summary>
    public IReadOnlyDictionary<string, List<int>> UnlockedParts => unlockedParts;

    /// <summary>The store key of the car's record.</summary>
    public string PrefsTag => HashedKey.Of(carId ?? "");

    /// <summary>The store key of the car's unlocked-options list.</summary>
    public string PartsPrefsTag => HashedKey.Of((carId ?? "") + "_unlocked");

    private TuningConfig Config => config ??= new TuningConfig();

    protected override void OnWake()
    {
        if (!isStatic) return;
        Initialize();
        Load();
    }

    // ---- records ---------------------------------------------------------------------------------

    /// <summary>The record stored for a car id; none when nothing, or nothing readable, is stored.</summary>
    public static TuningState? GetTuningState(string? carId)
    {
        var key = HashedKey.Of(carId ?? "");
        return GameData.HasKey(key) ? TuningState.FromJson(GameData.GetString(key, null)) : null;
    }

    /// <summary>The stored record of a catalogue entry; a new record when no entry is given.</summary>
    public static TuningState? GetTuningState(CarState? car) => car == null ? new TuningState() : GetTuningState(car.id);

    /// <summary>Collects the car's pieces, records the stock values and reads the unlocked options.</summary>
    public void Initialize()
    {
        chasisRenderers.Clear();
        chasisRenderers.AddRange(SceneObject.GetAllBelow<CarChasisRenderer>(includeInactive: true));
        toneRenderers.Clear();
        toneRenderers.AddRange(SceneObject.GetAllBelow<CarToneRenderer>(includeInactive: true));
        carNumbers.Clear();
        carNumbers.AddRange(SceneObject.GetAllBelow<CarNumberText>(includeInactive: true));
        carNumber = SceneObject.GetBelow<CarNumber>(includeInactive: true);
        wheelColliders.Clear();
        wheelColliders.AddRange(SceneObject.GetAllBelow<VehicleWheel>());
        carParts.Clear();
        carParts.AddRange(SceneObject.GetAllBelow<CarPart>());
        // A car showing its combined chassis (a remote copy, a far parked car) has the kits container switched off.
        improvementsContainer = SceneObject.GetBelow<CarImprovementsContainer>(includeInactive: true);
        carController = Get<VehicleController>();
        // The controller's own wheel order (FL, FR, RL, RR) is the one the axles are tuned by.
        if (carController != null && carController.FrontLeftWheel != null)
        {
            wheelColliders.Clear();
            AddWheel(carController.FrontLeftWheel);
            AddWheel(carController.FrontRightWheel);
            AddWheel(carController.RearLeftWheel);
            AddWheel(carController.RearRightWheel);
        }
        savedState = new TuningState();
        currentState = new TuningState();
        defaultControllerVariables = carController != null ? new ControllerVariables(carController) : new ControllerVariables();
        unlockedParts.Clear();
        unlockedOrder.Clear();
        ReadUnlocked(GameData.GetString(PartsPrefsTag, null));
    }

    private void AddWheel(VehicleWheel? wheel)
    {
        if (wheel != null) wheelColliders.Add(wheel);
    }

    /// <summary>Shows the car's stored record, or stores and shows its default one.</summary>
    public void Load()
    {
        if (GameData.HasKey(PrefsTag))
        {
            var stored = GetTuningState(carId);
            if (stored != null)
            {
                savedState = stored;
                currentState = stored.Clone();
            }
            else
            {
                // The stored text stays as it is until the player applies a change: it may be mended by hand.
                Log.Error("Tuning of car {0} cannot be read; the default tuning is shown", carId);
                savedState = Config.DefaultState;
                currentState = Config.DefaultState;
            }
        }
        else
        {
            savedState = Config.DefaultState;
            currentState = Config.DefaultState;
            Save();
        }
        ApplyState(currentState);
    }

    /// <summary>Writes the unlocked options and the current record to the store; the saved record becomes a copy of it.</summary>
    public void Save()
    {
        GameData.SetString(PartsPrefsTag, WriteUnlocked());
        GameData.SetString(PrefsTag, currentState.Serialize());
        savedState = currentState.Clone();
    }

    /// <summary>Writes only the unlocked-options list (an unlock paid for while another car is shown).</summary>
    public void SaveUnlocked() => GameData.SetString(PartsPrefsTag, WriteUnlocked());

    /// <summary>Drops an unapplied preview: the saved record is shown again.</summary>
    public void Revert()
    {
        currentState = savedState.Clone();
        ApplyState(currentState);
    }

    public void ApplyCurrentState() => ApplyState(currentState);

    /// <summary>Dresses the car in a record; the current record takes over the values of the enabled features.</summary>
    public void ApplyState(TuningState? record)
    {
        if (record == null)
        {
            Log.Warning("Tuning of car {0}: no record to apply; the default tuning is applied", carId);
            record = Config.DefaultState;
        }
        // The setters write into the current record: read from a copy when it is the record itself.
        var s = ReferenceEquals(record, currentState) ? record.Clone() : record;
        var c = Config;
        if (c.chasisColor) SetChasisColor(s.chasisColor);
        if (HasMaterials) SetChasisMaterial(s.chasisMaterial);
        if (HasWheels) SetWheel(s.wheel);
        if (c.wheelColor) SetWheelColor(s.wheelColor);
        if (c.glassColor) SetGlassColor(s.glassColor);
        if (HasDoors) SetDoors(s.door);
        if (c.wheelCamber)
        {
            SetFrontCamber(s.frontCamber);
            SetRearCamber(s.rearCamber);
        }
        if (c.clirrens)
        {
            SetFrontClirrens(s.frontClirrens);
            SetRearClirrens(s.rearClirrens);
        }
        if (c.carNumber) SetCarNumber(s.carNumber);
        if (HasKits) SetImprovements(s.improvement);
        if (Has(c.pistons, c.pistonConfigs.Count)) SetPistonsTear(s.pistonsTear);
        if (Has(c.cylinders, c.cylinderConfigs.Count)) SetCylindersTear(s.cylindersTear);
        if (Has(c.clutch, c.clutchConfigs.Count)) SetClutchTear(s.clutchTear);
        if (Has(c.gearbox, c.gearBoxConfigs.Count)) SetGearBoxTear(s.gearBoxTear);
        if (Has(c.exhaust, c.exhaustConfigs.Count)) SetExhaustTear(s.exhaustTear);
        if (Has(c.fuelSystem, c.fuelSystemConfigs.Count)) SetFuelSystemTear(s.fuelSystemTear);
        if (Has(c.airSystem, c.airSystemConfigs.Count)) SetAirSystemTear(s.airSystemTear);
        if (Has(c.turbo, c.turboConfigs.Count)) SetTurboTear(s.turboTear);
        if (Has(c.brakes, c.brakeConfigs.Count)) SetBrakesTear(s.brakesTear);
        if (Has(c.weightReduction, c.weightReductionConfigs.Count)) SetWeightReduction(s.weightReduction);
        RecalculateControllerValues();
    }

    // A feature switched on without options is treated as absent: nothing to fit, the record keeps its value.
    private static bool Has(bool enabled, int count) => enabled && count > 0;

    internal bool HasMaterials => Has(Config.chasisMaterial, Config.chasisMaterialConfigs.Count);
    internal bool HasWheels => Has(Config.wheels, Config.wheelConfigs.Count);
    internal bool HasDoors => Has(Config.doors, Config.doorConfigs.Count);
    internal bool HasKits => Has(Config.improvements, Config.improvementConfigs.Count);

    private static int Clamp(int index, int count) => count <= 0 ? 0 : Math.Clamp(index, 0, count - 1);

    private static T? At<T>(List<T> list, int index) where T : class => list.Count == 0 ? null : list[Clamp(index, list.Count)];

    // ---- performance -------------------------------------------------------------------------------

    /// <summary>Recomputes the vehicle's performance values from the stock snapshot and the fitted upgrades.</summary>
    public void RecalculateControllerValues()
    {
        var controller = carController;
        if (controller == null || controller.IsDestroyed) return;
        var c = Config;
        var s = currentState;
        var v = working;
        v.CopyFrom(defaultControllerVariables);
        fitted.Clear();
        Collect(c.pistons, c.pistonConfigs, s.pistonsTear);
        Collect(c.cylinders, c.cylinderConfigs, s.cylindersTear);
        Collect(c.clutch, c.clutchConfigs, s.clutchTear);
        Collect(c.exhaust, c.exhaustConfigs, s.exhaustTear);
        Collect(c.fuelSystem, c.fuelSystemConfigs, s.fuelSystemTear);
        Collect(c.airSystem, c.airSystemConfigs, s.airSystemTear);
        Collect(c.turbo, c.turboConfigs, s.turboTear);
        Collect(c.brakes, c.brakeConfigs, s.brakesTear);
        Collect(c.gearbox, c.gearBoxConfigs, s.gearBoxTear);
        Collect(c.weightReduction, c.weightReductionConfigs, s.weightReduction);
        for (var i = 0; i < fitted.Count; i++)
        {
            var o = fitted[i];
            v.maxSpeed += TuningState.Finite(o.maxSpeed);
            v.engineTorque += TuningState.Finite(o.engineTorque);
            v.engineInertia += TuningState.Finite(o.engineInertia);
            v.maxEngineSoundPitch += TuningState.Finite(o.maxSoundPitch);
            v.brakeTorque += TuningState.Finite(o.brakeTorque);
            v.useExhaustFlame |= o.useExhaustFlame;
        }
        controller.maxSpeed = v.maxSpeed;
        controller.engineTorque = v.engineTorque;
        controller.engineInertia = v.engineInertia;
        controller.maxEngineSoundPitch = v.maxEngineSoundPitch;
        controller.brakeTorque = v.brakeTorque;
        controller.useExhaustFlame = v.useExhaustFlame;
        if (Has(c.gearbox, c.gearBoxConfigs.Count))
        {
            var g = At(c.gearBoxConfigs, s.gearBoxTear)!;
            controller.gearShiftingDelay = TuningState.Finite(g.gearShiftingDelay);
            controller.gearShiftingTreshold = TuningState.Finite(g.gearShiftingTreshold);
            controller.totalGears = Math.Max(1, g.totalGears);
        }
        if (Has(c.turbo, c.turboConfigs.Count)) controller.useTurbo = At(c.turboConfigs, s.turboTear)!.useTurbo;
        if (Has(c.weightReduction, c.weightReductionConfigs.Count) && controller.Body is { } body)
        {
            var mass = v.mass - At(c.weightReductionConfigs, s.weightReduction)!.weightReduction;
            if (!(mass >= 1f))
            {
                Log.Error("Tuning of car {0}: weight reduction leaves {1} kg of {2} kg; the car keeps 1 kg", carId, mass, v.mass);
                mass = 1f;
            }
            body.Mass = mass;
        }
        controller.RebuildTorqueCurve();
        controller.InitializeSounds();
    }

    private void Collect<T>(bool enabled, List<T> list, int level) where T : PerformanceConfig
    {
        if (enabled && list.Count > 0) fitted.Add(list[Clamp(level, list.Count)]);
    }

    // ---- upgrade setters ------------------------------------------------------------------------------

    public override void SetPistonsTear(int pistons) => currentState.pistonsTear = Clamp(pistons, Config.pistonConfigs.Count);
    public override void SetCylindersTear(int cylineders) => currentState.cylindersTear = Clamp(cylineders, Config.cylinderConfigs.Count);
    public override void SetClutchTear(int clutch) => currentState.clutchTear = Clamp(clutch, Config.clutchConfigs.Count);
    public override void SetGearBoxTear(int gearBox) => currentState.gearBoxTear = Clamp(gearBox, Config.gearBoxConfigs.Count);
    public override void SetExhaustTear(int exhaust) => currentState.exhaustTear = Clamp(exhaust, Config.exhaustConfigs.Count);
    public override void SetFuelSystemTear(int fuelSystem) => currentState.fuelSystemTear = Clamp(fuelSystem, Config.fuelSystemConfigs.Count);
    public override void SetAirSystemTear(int airSystem) => currentState.airSystemTear = Clamp(airSystem, Config.airSystemConfigs.Count);
    public override void SetTurboTear(int turbo) => currentState.turboTear = Clamp(turbo, Config.turboConfigs.Count);
    public override void SetBrakesTear(int brakes) => currentState.brakesTear = Clamp(brakes, Config.brakeConfigs.Count);
    public override void SetWeightReduction(int weightReduction) => currentState.weightReduction = Clamp(weightReduction, Config.weightReductionConfigs.Count);

    // ---- locks -------------------------------------------------------------------------------------------

    /// <summary>Whether an option is unlocked for this car (the default mark, always-locked, the secondary lock, then the primary rule).</summary>
    public bool IsConfigUnlocked(BaseConfig? option)
    {
        if (option == null) return false;
        if (option.IsDefaultConfig) return true;
        if (option.lockedAlways) return false;
        if (!option.SecondaryUnlocked) return false;
        return IsConfigPrimaryUnlocked(option);
    }

    /// <summary>Whether the option's primary lock is open: free, its mission completed, or recorded as unlocked.</summary>
    public bool IsConfigPrimaryUnlocked(BaseConfig? option)
    {
        if (option == null) return false;
        switch (option.primaryLock)
        {
            case LockType.NONE: return true;
            case LockType.MISSION: return Mission.IsMissionCompleted(option.missionId);
            default:
                return option.category != null && unlockedParts.TryGetValue(option.category, out var parts) && parts.Contains(option.index);
        }
    }

    /// <summary>Records an option as unlocked (not an always-locked one); the store gets it at the next <see cref="Save"/>.</summary>
    public void Unlock(BaseConfig? option)
    {
        if (option == null || option.lockedAlways || option.category == null) return;
        var parts = Parts(option.category);
        if (!parts.Contains(option.index)) parts.Add(option.index);
    }

    private List<int> Parts(string category)
    {
        if (!unlockedParts.TryGetValue(category, out var parts))
        {
            parts = new List<int>();
            unlockedParts.Add(category, parts);
            unlockedOrder.Add(category);
        }
        return parts;
    }

    // The store's array form, {"array":[{"category":..., "parts":[...]}]}, read tolerantly: a hand-edited
    // or damaged element is skipped, one category named twice is merged, never a failed Initialize.
    private void ReadUnlocked(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > 64 * 1024) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("array", out var array)
                || array.ValueKind != JsonValueKind.Array) return;
            foreach (var e in array.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("category", out var cat) || cat.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array) continue;
                var name = cat.GetString();
                if (string.IsNullOrEmpty(name)) continue;
                var list = Parts(name);
                foreach (var p in parts.EnumerateArray())
                    if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out var i) && !list.Contains(i)) list.Add(i);
            }
        }
        catch (JsonException)
        {
            Log.Warning("Unlocked tuning of car {0} cannot be read; none is unlocked", carId);
        }
    }

    private string WriteUnlocked()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("array");
            foreach (var category in unlockedOrder)
            {
                w.WriteStartObject();
                w.WriteString("category", category);
                w.WriteStartArray("parts");
                foreach (var i in unlockedParts[category]) w.WriteNumberValue(i);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
