using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Feeds the workshop's statistics panel: the shown car, a fresh start of the bars whenever the car,
/// the open category or the saved tuning changes, and the car's values every frame in between, so the
/// bars show each preview's gain or loss against what was there before.
/// </summary>
public sealed class WorkshopStats : Behaviour
{
    public CarStatsUI? stats;

    [NotCloned] private MainMenuTuningController? workshop;
    [NotCloned] private MainMenuTuningUI? screen;
    [NotCloned] private TuningController? shownCar;
    [NotCloned] private MainMenuTuningUI.Category? shownCategory;
    [NotCloned] private bool refresh = true;
    [NotCloned] private readonly Action<CategoryType> tuningChanged;
    [NotCloned] private readonly Action upgradeShown;

    public WorkshopStats()
    {
        tuningChanged = _ => refresh = true;
        upgradeShown = () => refresh = true;
    }

    protected override void OnWake()
    {
        workshop = SceneObject.FindFirst<MainMenuTuningController>(includeInactive: true);
        screen = GetAbove<MainMenuTuningUI>();
    }

    protected override void OnEnabled()
    {
        GlobalEvents.onTuningChanged += tuningChanged;
        if (screen != null) screen.onUpgradeShown += upgradeShown;
        refresh = true;
    }

    protected override void OnDisabled()
    {
        GlobalEvents.onTuningChanged -= tuningChanged;
        if (screen != null) screen.onUpgradeShown -= upgradeShown;
    }

    protected override void OnFrame()
    {
        if (stats == null || workshop == null) return;
        var car = workshop.car;
        if (car != shownCar)
        {
            shownCar = car;
            stats.Car = car?.carController;
            refresh = true;
        }
        if (workshop.activeCategory != shownCategory)
        {
            shownCategory = workshop.activeCategory;
            refresh = true;
        }
        if (refresh)
        {
            refresh = false;
            stats.Refresh();
        }
        else stats.OnStatsChanged();
    }
}
