/*
 * Pairs the car buttons with the catalogue by position and mirrors the menu's state in them.
 * OnWake collects the references, and OnFirstFrame wires the buttons and switches on the stored
 * car's. A button going on runs OnCarToggle, which calls the menu's OnCarChanged, which in turn
 * calls back into UpdateUI. UpdateUI can flip buttons itself and so re-enter that path, but it
 * writes IsOn just where it differs from CurrentCar, leaving buttons already in line alone.
 */
using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The main menu's panel: the car buttons (locked cars dimmed), the shown car's engine, power and top
/// speed, and the privacy panel a first start keeps up until it is accepted.
/// </summary>
public class MainMenuUI : Behaviour
{
    public const string PRIVACY_POLICY_TAG = "privacy_policy";
    public const float LockedAlpha = 0.3f;

    public UiToggleGroup? carToggleGroup;
    public GUIGroup? privacyPolicy;
    public UiText? engineTypeText;
    public UiText? powerText;
    public UiText? maxSpeedText;

    [NotCloned] public CarToggleHolder[] carToggles = [];
    [NotCloned] public CarSettings? settings;
    [NotCloned] public MainMenuController? menu;

    // One handler per button, made once, so switching cars allocates nothing.
    [NotCloned] private Action<bool>[] handlers = [];
    /// <summary>
    /// Guards UpdateUI, which the menu can call from its own OnWake before this panel has collected
    /// its buttons.
    /// </summary>
    [NotCloned] private bool woke;

    /// <summary>Whether the player has accepted the privacy policy.</summary>
    public static bool PrivacyAccepted => Preferences.Current.GetInt(PRIVACY_POLICY_TAG, 0) == 1;

    protected override void OnWake()
    {
        var found = new List<CarToggleHolder>();
        carToggleGroup?.SceneObject.GetAllBelow(found, includeInactive: true);
        carToggles = found.ToArray();
        settings = CarSettings.Instance;
        menu = SceneObject.FindFirst<MainMenuController>(includeInactive: true);
        woke = true;
    }

    protected override void OnFirstFrame()
    {
        var catalogue = settings?.cars ?? [];
        handlers = new Action<bool>[carToggles.Length];
        for (var i = 0; i < carToggles.Length; i++)
        {
            var holder = carToggles[i];
            var toggle = holder.toggle;
            toggle?.SetOnQuietly(false);
            // With 5 buttons and 3 cars, buttons 3 and 4 are hidden and get no handler; with 3
            // buttons and 5 cars, cars 3 and 4 have no button.
            if (i >= catalogue.Count || catalogue[i] == null)
            {
                holder.SceneObject.SetLive(false);
                continue;
            }
            holder.SceneObject.SetLive(true);
            if (toggle == null) continue;
            // A copy for each pass, since a lambda capturing i itself would see the loop's final
            // value when it runs.
            var index = i;
            handlers[i] = on => OnCarToggle(index, on);
            toggle.onValueChanged.Subscribe(handlers[i]);
            if (toggle.TintTarget is UiImage background) background.Sprite = catalogue[i].icon;
            if (toggle.Graphic is UiImage mark) mark.Sprite = catalogue[i].icon;
        }

        var current = StoredIndex(catalogue);
        // An unknown stored car (-1) or one beyond the last button falls back to button 0.
        var first = current >= 0 && current < carToggles.Length ? current : 0;
        if (first < carToggles.Length && first < catalogue.Count && carToggles[first].toggle is { } chosen)
        {
            // A button that is already on has no change left to raise, so its handler is called
            // directly.
            if (chosen.IsOn) OnCarToggle(first, true);
            else chosen.IsOn = true;
        }
        UpdateUI();
        if (!PrivacyAccepted && privacyPolicy != null) privacyPolicy.Show();
    }

    /// <summary>
    /// Returns the position of the first car with the stored id, or -1. Null entries are skipped
    /// but still counted, so the result matches the button index.
    /// </summary>
    private static int StoredIndex(List<CarState> catalogue)
    {
        var stored = GameState.CurrentCar;
        for (var i = 0; i < catalogue.Count; i++)
            if (catalogue[i] != null && catalogue[i].id == stored) return i;
        return -1;
    }

    private void OnCarToggle(int index, bool on)
    {
        // Going off chooses nothing, as the button going on names the new car. The save runs in
        // both directions, after the choice is stored.
        if (on) menu?.OnCarChanged(index);
        GameSaveManager.Save(false);
    }

    public void UpdateUI()
    {
        if (!woke || menu == null || settings == null) return;
        var catalogue = settings.cars;
        var stored = StoredIndex(catalogue);
        for (var i = 0; i < carToggles.Length; i++)
        {
            var holder = carToggles[i];
            var listed = i < catalogue.Count && catalogue[i] != null;
            holder.SceneObject.SetLive(listed);
            if (!listed) continue;
            var car = catalogue[i];
            var toggle = holder.toggle;
            if (toggle?.TintTarget is UiImage background)
            {
                var c = background.Color;
                // The colour is kept and the alpha alone replaced, so a car that becomes available
                // returns to full opacity on the next update.
                background.Color = new Color(c.r, c.g, c.b, car.Available ? 1f : LockedAlpha);
            }
            holder.lockBadge?.SetLive(!car.Available);
            if (toggle != null && toggle.IsOn != (i == menu.CurrentCar)) toggle.IsOn = i == menu.CurrentCar;
            // The mark follows the stored car, which the list's choice has just written.
            holder.defaultCarCheckmark?.SetVisible(i == stored);
        }
        // When CurrentCar names no car the texts keep their previous content.
        if (menu.CurrentCar < 0 || menu.CurrentCar >= catalogue.Count || catalogue[menu.CurrentCar] is not { } shown) return;
        if (engineTypeText != null) engineTypeText.Text = shown.engineModel ?? "";
        if (powerText != null) powerText.Text = shown.power.ToString(CultureInfo.InvariantCulture);
        if (maxSpeedText != null) maxSpeedText.Text = shown.maxSpeed.ToString(CultureInfo.InvariantCulture);
    }

    public void OnPrivacyPolicyAccepted()
    {
        // Without a panel nothing is stored, so PrivacyAccepted keeps its value.
        if (privacyPolicy == null) return;
        privacyPolicy.Hide();
        Preferences.Current.SetInt(PRIVACY_POLICY_TAG, 1);
        Preferences.Flush();
    }
}
