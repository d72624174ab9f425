using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

/// <summary>
/// The main menu's workshop: the middle link of the tuning chain between the screen and the shown car.
/// It marks the option chosen last for buying, plays a sound per kind of change, recomputes the car's
/// performance after an upgrade, steers the camera by category, and on apply takes money or a video,
/// records the unlock and saves.
/// </summary>
public partial class MainMenuTuningController : TuningBehaviour
{
    public const float ROTATION_SPEED = 5f;

    public Transform? carPlace;
    public CarServiceCamera? serviceCamera;
    public CameraPositions? setter;
    public AudioClip? defaultClip;
    public float defaultVolume = 1f;
    public AudioClip? suspensionClip;
    public float suspensionVolume = 1f;
    public AudioClip? paintClip;
    public float paintVolume = 1f;
    public AudioClip? perfornamseClip;
    public float performanceVolume = 1f;

    [NotCloned] private SoundSource? serviceAudio;
    [NotCloned] private MainMenuTuningUI? ui;
    [NotCloned] private readonly Action<MainMenuTuningUI.Category> categoryChanged;
    [NotCloned] private readonly Action<Purchase> videoWatched;
    [NotCloned] private readonly Action<Purchase> videoFailed;

    public MainMenuTuningController()
    {
        categoryChanged = c => OnCategoryChanged(c);
        videoWatched = OnVideoWatched;
        videoFailed = _ => ui?.ShowNoVideoDialog();
    }

    /// <summary>The open category; none at the workshop's entry or while it is closed.</summary>
    public MainMenuTuningUI.Category? activeCategory { get; private set; }

    /// <summary>The shown car's tuning component, also the end of the chain.</summary>
    public TuningController? car { get; private set; }

    /// <summary>The option chosen last, which the apply button buys.</summary>
    public BaseConfig? selectedConfig { get; private set; }

    public void SetCar(TuningController? value)
    {
        car = value;
        PassBehaviour = value;
    }

    protected override void OnWake()
    {
        if (carPlace != null) serviceAudio = GlobalAudioSystem.InstantiateSource(carPlace.Position, carPlace);
        ui = SceneObject.FindFirst<MainMenuTuningUI>(includeInactive: true);
    }

    protected override void OnEnabled() => MainMenuTuningUI.Category.onCategoryChanged += categoryChanged;

    protected override void OnDisabled() => MainMenuTuningUI.Category.onCategoryChanged -= categoryChanged;

    public void StartTuning()
    {
    }

    public void ExitTuning()
    {
    }

    /// <summary>Opens a category (or none): its panel and list, previews dropped, the camera's preset.</summary>
    public void OnCategoryChanged(MainMenuTuningUI.Category? category)
    {
        activeCategory?.SetVisible(false);
        activeCategory = category;
        if (category != null)
        {
            category.SetVisible(true);
            category.UpdateUI();
        }
        selectedConfig = null;
        car?.Revert();
        ui?.UpdateCategory();
        if (serviceCamera != null)
        {
            var preset = setter?[category?.type ?? CategoryType.Default];
            if (preset != null) serviceCamera.settings = preset;
            serviceCamera.RefreshCamera();
        }
    }

    protected override void OnLateStep()
    {
        if (serviceCamera == null) return;
        var target = activeCategory?.cameraRotationOffset ?? Vector3.Zero;
        serviceCamera.offsetRotation = Vector3.Lerp(serviceCamera.offsetRotation, target, MathUtil.Saturate(Engine.Time.Delta * ROTATION_SPEED));
    }

    public void OnRotateCamera(PointerData data)
    {
        if (serviceCamera is { IsRunning: true }) serviceCamera.OnDrag(data);
    }

    /// <summary>Plays a workshop sound; a clip already playing goes on without restarting.</summary>
    public void PlayClip(AudioClip? clip, float volume)
    {
        var source = serviceAudio;
        if (source == null) return;
        if (source.Clip != clip && source.IsPlaying) source.Stop();
        source.Clip = clip;
        source.Volume = volume;
        if (!source.IsPlaying) source.Play();
    }

    /// <summary>
    /// The apply button: an option the lock rule already opens is applied free; one whose secondary lock
    /// is closed is neither paid for nor applied; otherwise money or a video pays for it. The store is
    /// saved in every case.
    /// </summary>
    public void ApplyChanges()
    {
        var option = selectedConfig;
        var tuned = car;
        if (option != null && tuned != null)
        {
            if (tuned.IsConfigUnlocked(option)) OnChangedApplied();
            else if (option.SecondaryUnlocked)
            {
                switch (option.primaryLock)
                {
                    case LockType.NONE:
                        OnChangedApplied();
                        break;
                    case LockType.MONEY:
                        if (PlayerMoney.GetMoney(option.price)) OnChangedApplied();
                        break;
                    case LockType.AD:
                        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, new Purchase(tuned, option), videoWatched, videoFailed);
                        break;
                }
            }
        }
        GameSaveManager.Save(false);
    }

    // The video pays for what was marked at the press: still marked on that car, the apply goes on; else
    // the unlock is kept for that car (stored and saved) and nothing is fitted.
    private void OnVideoWatched(Purchase p)
    {
        if (p.Car.IsDestroyed) return;
        if (p.Car == car && p.Option == selectedConfig)
        {
            OnChangedApplied();
            return;
        }
        p.Car.Unlock(p.Option);
        p.Car.SaveUnlocked();
        GameSaveManager.Save(false);
    }

    /// <summary>Completes an apply: the whole current record saved, the marked option recorded as bought.</summary>
    public void OnChangedApplied()
    {
        if (car == null) return;
        car.ApplyCurrentState();
        if (selectedConfig != null) car.Unlock(selectedConfig);
        car.Save();
        selectedConfig = null;
        ui?.OnChangedApplied();
        activeCategory?.UpdateUI();
        ui?.UpdateCategory();
        GlobalEvents.OnTuningChanged(activeCategory?.type ?? CategoryType.Default);
        GameSaveManager.Save(false);
    }

    // ---- the setters: pass to the car, then mark, sound and (upgrades) recompute ------------------------

    private TuningConfig? Config => car?.config;
    private TuningState? State => car?.CurrentState;

    private static T? At<T>(List<T> list, int index) where T : class =>
        list.Count == 0 ? null : list[Math.Clamp(index, 0, list.Count - 1)];

    private void Mark(BaseConfig? option, AudioClip? clip, float volume)
    {
        selectedConfig = option;
        if (clip != null) PlayClip(clip, volume);
    }

    private void Upgrade(BaseConfig? option)
    {
        Mark(option, perfornamseClip, performanceVolume);
        car?.RecalculateControllerValues();
    }

    public override void SetChasisMaterial(int material)
    {
        base.SetChasisMaterial(material);
        if (Config != null) Mark(At(Config.chasisMaterialConfigs, State!.chasisMaterial), paintClip, paintVolume);
    }

    public override void SetChasisColor(Color color)
    {
        base.SetChasisColor(color);
        Mark(Config?.chasisColorConfig, paintClip, paintVolume);
    }

    public override void SetWheel(int wheel)
    {
        base.SetWheel(wheel);
        if (Config != null) Mark(At(Config.wheelConfigs, State!.wheel), defaultClip, defaultVolume);
    }

    public override void SetWheelColor(Color wheelColor)
    {
        base.SetWheelColor(wheelColor);
        Mark(Config?.wheelColorConfig, paintClip, paintVolume);
    }

    public override void SetGlassColor(Color color)
    {
        base.SetGlassColor(color);
        Mark(Config?.glassColorConfig, paintClip, paintVolume);
    }

    public override void SetFrontClirrens(float clirrens)
    {
        base.SetFrontClirrens(clirrens);
        Mark(Config?.clirrensConfig, suspensionClip, suspensionVolume);
    }

    public override void SetRearClirrens(float clirrens)
    {
        base.SetRearClirrens(clirrens);
        Mark(Config?.clirrensConfig, suspensionClip, suspensionVolume);
    }

    public override void SetFrontCamber(float camber)
    {
        base.SetFrontCamber(camber);
        Mark(Config?.camberConfig, null, 0f);
    }

    public override void SetRearCamber(float camber)
    {
        base.SetRearCamber(camber);
        Mark(Config?.camberConfig, null, 0f);
    }

    public override void SetCarNumber(string? number)
    {
        base.SetCarNumber(number);
        Mark(Config?.carNumberConfig, null, 0f);
    }

    public override void SetDoors(int doors)
    {
        base.SetDoors(doors);
        if (Config != null) Mark(At(Config.doorConfigs, State!.door), defaultClip, defaultVolume);
    }

    public override void SetImprovements(int improvement)
    {
        base.SetImprovements(improvement);
        if (Config != null) Mark(At(Config.improvementConfigs, State!.improvement), defaultClip, defaultVolume);
    }

    public override void SetPistonsTear(int pistons) { base.SetPistonsTear(pistons); if (Config != null) Upgrade(At(Config.pistonConfigs, State!.pistonsTear)); }
    public override void SetCylindersTear(int cylineders) { base.SetCylindersTear(cylineders); if (Config != null) Upgrade(At(Config.cylinderConfigs, State!.cylindersTear)); }
    public override void SetClutchTear(int clutch) { base.SetClutchTear(clutch); if (Config != null) Upgrade(At(Config.clutchConfigs, State!.clutchTear)); }
    public override void SetGearBoxTear(int gearBox) { base.SetGearBoxTear(gearBox); if (Config != null) Upgrade(At(Config.gearBoxConfigs, State!.gearBoxTear)); }
    public override void SetExhaustTear(int exhaust) { base.SetExhaustTear(exhaust); if (Config != null) Upgrade(At(Config.exhaustConfigs, State!.exhaustTear)); }
    public override void SetFuelSystemTear(int fuelSystem) { base.SetFuelSystemTear(fuelSystem); if (Config != null) Upgrade(At(Config.fuelSystemConfigs, State!.fuelSystemTear)); }
    public override void SetAirSystemTear(int airSystem) { base.SetAirSystemTear(airSystem); if (Config != null) Upgrade(At(Config.airSystemConfigs, State!.airSystemTear)); }
    public override void SetTurboTear(int turbo) { base.SetTurboTear(turbo); if (Config != null) Upgrade(At(Config.turboConfigs, State!.turboTear)); }
    public override void SetBrakesTear(int brakes) { base.SetBrakesTear(brakes); if (Config != null) Upgrade(At(Config.brakeConfigs, State!.brakesTear)); }
    public override void SetWeightReduction(int weightReduction) { base.SetWeightReduction(weightReduction); if (Config != null) Upgrade(At(Config.weightReductionConfigs, State!.weightReduction)); }
}
