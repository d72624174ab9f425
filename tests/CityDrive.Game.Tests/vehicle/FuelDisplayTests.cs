/*
 * Builds a small UI tree by hand and plays fuel levels, button clicks and ad outcomes through it.
 * The constructor connects display, gauge and dialog, and collects refuel events, reported levels
 * and opened videos in lists that the tests compare. CurrentCar points the display at a test car's
 * tank, and the dialog holds that same display. Steps advances the engine, so periodic reports,
 * fades and video rewards show up only after enough of them.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.services;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.vehicle;

/// <summary>The fuel display, its gauge and the refuel dialog with canisters and rewarded videos.</summary>
public sealed class FuelDisplayTests : CarSaveTest
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Green = new(0f, 1f, 0f);

    private readonly List<GlobalEvents.RefuelType> refuels = new();
    private readonly List<float> reported = new();
    private readonly List<string> videos = new();
    private readonly GasolineUI display;
    private readonly UiImage gaugeImage;
    private readonly GasolineRefuelDialog dialog;
    private readonly UiText countText;
    private readonly SceneObject defaultTitle;
    private readonly SceneObject emptyTitle;
    private readonly GUIGroup panel;

    public FuelDisplayTests()
    {
        GlobalEvents.onRefuel += refuels.Add;
        PlatformServices.Placard.Opened += p => videos.Add(p.NetworkName);

        var canvas = new SceneObject("canvas").Attach<UiCanvas>();
        display = Element("fuel", canvas.Transform).Attach<GasolineUI>();
        display.onGasolineChanged.Subscribe(reported.Add);
        var gauge = Element("gauge", display.Transform);
        // The gauge is off while its parts are attached, so the fill kind and the gradient are in
        // place before it first goes live.
        gauge.SetLive(false);
        gaugeImage = gauge.Attach<UiImage>();
        gaugeImage.Kind = ImageKind.Filled;
        gauge.Attach<GasolineImageFillGradient>().gradient = ColorGradient.Between(Red, Green);
        gauge.SetLive(true);

        var root = Element("refuel dialog", canvas.Transform);
        // The dialog's root stays off until its references are set, because waking it hides the
        // panel and writes the count text.
        root.SetLive(false);
        var panelObject = Element("panel", root.Transform);
        panelObject.Attach<UiGroup>();
        panel = panelObject.Attach<GUIGroup>();
        panel.fadeDuration = 0.1f;
        defaultTitle = Element("title", panelObject.Transform);
        emptyTitle = Element("out of fuel title", panelObject.Transform);
        var canister = Element("canister", panelObject.Transform).Attach<UiButton>();
        countText = Element("count", panelObject.Transform).Attach<UiText>();
        var ad = Element("video", panelObject.Transform).Attach<UiButton>();
        dialog = root.Attach<GasolineRefuelDialog>();
        dialog.ui = display;
        dialog.canisterButton = canister;
        dialog.canisterCountText = countText;
        dialog.defaultTitle = defaultTitle;
        dialog.outOfFuelTitle = emptyTitle;
        dialog.adButton = ad;
        root.SetLive(true);
        Steps(1);
    }

    public override void Dispose()
    {
        // This refuels.Add is a new delegate, but delegates with the same target and method are
        // equal, so it removes the handler added in the constructor. The event is static and would
        // otherwise keep feeding this list.
        GlobalEvents.onRefuel -= refuels.Add;
        base.Dispose();
    }

    private static SceneObject Element(string name, Transform parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorldPose: false);
        o.Attach<UiRect>();
        return o;
    }

    /// <summary>The car the game controller pointed the display at; parked unless <paramref name="seated"/>, so it burns nothing.</summary>
    private TestCar CurrentCar(float level, bool seated = false)
    {
        var car = Car("car_a", storedLevel: level);
        if (seated) car.Seat.Enter(Walker());
        // The display works on whichever tank this property holds; without this line the car
        // exists but there is no current tank.
        display.gasoline = car.Fuel;
        return car;
    }

    private void ClickCanister() => dialog.canisterButton!.Click();

    /// <summary>
    /// Settings, availability and outcome are set before CreateManager, and the five steps give the
    /// manager time to get ready. Only Mirova is in the show order, so a video that opens must
    /// carry that name.
    /// </summary>
    private static void StartAds(AdOutcome outcome)
    {
        var settings = new AdsSettingsV2 { delayBetweenAds = 1f };
        settings.googlePlayConfig = new AdsSettingsV2.TessanConfig { appId = "app", zone = "zone_int", zoneV4VC = "zone_rew" };
        settings.amazonConfig = settings.googlePlayConfig;
        settings.AdsShowOrder = [AdsType.Mirova];
        AdsSettingsV2.ResetForTests(settings);
        PlatformServices.Ads.SetAll(true, outcome);
        AdsManagerV2.CreateManager();
        Steps(5);
    }

    [Fact]
    public void The_display_reports_the_current_cars_level_every_twentieth_frame_and_a_full_tank_without_one()
    {
        // A window of 20 steps holds exactly one twentieth frame wherever it starts, so 40 steps
        // give two reports and the later windows of 20 give one.
        Steps(40);
        Assert.Equal([1f, 1f], reported); // no current car
        var car = CurrentCar(0.4f);
        reported.Clear();

        Steps(20);
        Assert.Single(reported);
        Assert.Equal(car.Fuel.gasoline, reported[0]);

        car.Fuel.Enabled = false; // a race switched the tank off
        reported.Clear();
        Steps(20);
        Assert.Equal([1f], reported);

        // The display still refers to the destroyed car's tank. It has to treat that as no tank:
        // report 1 and return null.
        car.Root.Destroy();
        reported.Clear();
        Steps(20);
        Assert.Equal([1f], reported);
        Assert.Null(display.CurrentGasoline);
    }

    [Fact]
    public void The_gauge_follows_its_gradient_and_turns_grey_while_the_tank_is_switched_off()
    {
        gaugeImage.FillFraction = 0f;
        Steps(1);
        Assert.Equal(Red, gaugeImage.Color); // no current car: the gradient

        var car = CurrentCar(0.4f);
        // The colour follows the image's fill and not the tank: the car holds 0.4, yet a fill of 1
        // gives the gradient's green end.
        gaugeImage.FillFraction = 1f;
        Steps(1);
        Assert.Equal(Green, gaugeImage.Color);

        car.Fuel.Enabled = false;
        Steps(1);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), gaugeImage.Color);

        car.Fuel.Enabled = true;
        Steps(1);
        Assert.Equal(Green, gaugeImage.Color);
    }

    [Fact]
    public void The_dialog_starts_hidden_and_shows_the_title_that_fits_why_it_opened()
    {
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.False(dialog.IsShown);

        dialog.Show(isOutOfFuel: true);
        Assert.True(dialog.IsShown);
        Assert.True(dialog.IsForwardShown);
        Assert.True(emptyTitle.LiveSelf);
        Assert.False(defaultTitle.LiveSelf);

        // Showing it again while open swaps the title. IsForwardShown is true for the out-of-fuel
        // opening and false for the plain one, while IsShown is true for both.
        dialog.Show(isOutOfFuel: false);
        Assert.True(dialog.IsShown);
        Assert.False(dialog.IsForwardShown);
        Assert.True(defaultTitle.LiveSelf);
        Assert.False(emptyTitle.LiveSelf);

        dialog.Hide(animate: false);
        Assert.False(panel.SceneObject.LiveSelf);
        Assert.False(dialog.IsForwardShown);

        // Ten steps are 0.2 s, twice the 0.1 s fade, so the panel is fully in before the hide
        // begins. IsShown then drops at once, but the panel object goes off only when the fade out
        // has ended.
        dialog.Show(isOutOfFuel: false);
        Steps(10);
        dialog.Hide(animate: true);
        Assert.False(dialog.IsShown); // fading out
        Assert.True(panel.SceneObject.LiveSelf);
        Steps(10);
        Assert.False(panel.SceneObject.LiveSelf);
    }

    [Fact]
    public void The_count_text_shows_the_canisters_whenever_the_dialog_is_enabled_or_shown()
    {
        Assert.Equal("0", countText.Text);
        GameState.CanisterCount = 3;
        dialog.SceneObject.SetLive(false);
        dialog.SceneObject.SetLive(true);
        Assert.Equal("3", countText.Text);

        GameState.CanisterCount = 12; // bought while the dialog was closed
        dialog.Show(isOutOfFuel: false);
        Assert.Equal("12", countText.Text);
    }

    [Fact]
    public void A_canister_fills_the_tank_uses_one_canister_saves_both_raises_the_event_and_hides_the_dialog()
    {
        var car = CurrentCar(0.00005f, seated: true);
        GameState.CanisterCount = 2;
        dialog.Show(isOutOfFuel: true);
        Steps(1);
        Assert.False(car.Controller.engineRunning);

        ClickCanister();

        Assert.Equal(1, GameState.CanisterCount);
        Assert.Equal(1f, car.Fuel.gasoline);
        Assert.Equal([GlobalEvents.RefuelType.CANISTER], refuels);
        Assert.Equal("1", countText.Text);
        Assert.False(dialog.IsShown);
        // The save made by the refuel holds the new count as well as the new level.
        var saved = GameData.FromJson(StoredDocument);
        // The count has to drop before the refuel saves; in the other order the file would still
        // say 2. The default of -1 tells a missing key from a stored value.
        Assert.Equal(1, saved.FindInt(GameState.CanisterCountKey, -1));
        Assert.Equal(1f, saved.FindFloat(car.Fuel.StoreKey, -1f));

        Steps(1);
        Assert.True(car.Controller.engineRunning);
    }

    [Fact]
    public void Without_a_canister_the_button_changes_nothing()
    {
        var car = CurrentCar(0.2f);
        dialog.Show(isOutOfFuel: false);

        ClickCanister();

        Assert.Equal(0, GameState.CanisterCount);
        Assert.Equal(0.2f, car.Fuel.gasoline);
        Assert.Empty(refuels);
        Assert.True(dialog.IsShown);
        Assert.Null(StoredDocument);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_canister_is_used_only_when_the_current_car_has_a_tank_enabled_or_not(bool hasTank, bool tankSwitchedOff)
    {
        GameState.CanisterCount = 1;
        TestCar? car = null;
        if (hasTank)
        {
            car = CurrentCar(0.2f);
            // A switched-off tank still counts: the canister goes from 1 to 0 and the level from
            // 0.2 to 1. Only a missing tank keeps the canister and leaves the dialog open.
            car.Fuel.Enabled = !tankSwitchedOff;
        }
        dialog.Show(isOutOfFuel: false);

        ClickCanister();

        Assert.Equal(hasTank ? 0 : 1, GameState.CanisterCount);
        Assert.Equal(hasTank ? [GlobalEvents.RefuelType.CANISTER] : [], refuels);
        if (car != null) Assert.Equal(1f, car.Fuel.gasoline);
        Assert.Equal(!hasTank, dialog.IsShown);
    }

    [Fact]
    public void A_watched_video_pays_half_a_tank_raises_the_event_and_leaves_the_dialog_open()
    {
        StartAds(AdOutcome.Finished);
        var car = CurrentCar(0f);
        dialog.Show(isOutOfFuel: true);

        dialog.adButton!.Click();
        // The click only opens the video. The half tank is paid once it has finished, a few steps
        // later, so the level is still 0 here.
        Assert.Equal(0f, car.Fuel.gasoline);
        Steps(3);

        Assert.Equal(["Mirova"], videos);
        Assert.Equal(0.5f, car.Fuel.gasoline);
        Assert.Equal([GlobalEvents.RefuelType.AD_VIDEO], refuels);
        Assert.Equal(0.5f, GameData.FromJson(StoredDocument).FindFloat(car.Fuel.StoreKey, -1f));
        Assert.True(dialog.IsForwardShown);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_no_video_is_offered_without_a_tank_to_fill()
    {
        StartAds(AdOutcome.Skipped);
        // Ads are ready but no tank is current, so no video opens that could pay nothing. The same
        // call opens one as soon as there is a car.
        dialog.RefuelByAd();
        Steps(3);
        Assert.Empty(videos);

        var car = CurrentCar(0.1f);
        dialog.RefuelByAd();
        Steps(3);
        Assert.Equal(["Mirova"], videos);
        Assert.Equal(0.1f, car.Fuel.gasoline);
        Assert.Empty(refuels);
    }

    [Fact]
    public void Refuelling_with_no_current_tank_raises_no_event()
    {
        // Without a tank both calls return false instead of throwing, so a caller can tell that
        // nothing was filled.
        Assert.False(display.RefuelByCanister());
        Assert.False(display.RefuelByAdReward());
        Assert.Empty(refuels);
    }
}
