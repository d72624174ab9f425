/*
 * Drives the workshop screen of the main menu by clicking its real buttons and running frames,
 * then compares the display with the car's tuning state. The constructor loads a test scene in
 * which the workshop is already open, so the tests begin there and not on the menu page. Clicking
 * an option changes only the car's current state; the apply button commits it to the saved state
 * and takes the money. The helpers find widgets through the category being tested.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.@interface;
using CityDrive.Game.Tests.services;
using CityDrive.Game.vehicle;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.testscenes;

namespace CityDrive.Game.Tests.content;

/// <summary>The workshop's screen in the main menu, headless: its lists, badges, covers, panels and applies.</summary>
public sealed class WorkshopScreenTests : ServicesTest
{
    private readonly MainMenuTuningUI screen;
    private readonly MainMenuTuningController workshop;

    public WorkshopScreenTests()
    {
        AppInfo.SetScreenSize(1280, 720);
        BackButton.IsActive = true;
        // Categories, pools, assets and settings are static and outlive a test, so they are
        // cleared before the scene is loaded and builds on them.
        MainMenuTuningUI.Category.ResetForTests();
        PrefabPool.ResetForTests();
        SceneCatalog.Register(Engine.Scenes);
        Assets.ClearCache();
        CarSettings.SetInstanceForTests(null);
        GameData.Load();
        Engine.Scenes.Load(WorkshopTestScene.SceneName);
        // Long enough for the menu's page to fade out behind the workshop.
        Frames(30);
        // Looked up only after the scene has loaded; both references are then used by the whole
        // test.
        screen = SceneObject.FindFirst<MainMenuTuningUI>()!;
        workshop = SceneObject.FindFirst<MainMenuTuningController>()!;
    }

    public override void Dispose()
    {
        // Handlers go first, so nothing from this test's screen reacts while the rest is torn
        // down.
        GlobalEvents.RemoveAllHandlers();
        MainMenuTuningUI.Category.ResetForTests();
        CarSettings.SetInstanceForTests(null);
        base.Dispose();
    }

    private TuningController Car => workshop.car!;

    /// <summary>
    /// Collects hidden buttons too, because a list can hold more buttons than the car has options
    /// and the spare ones are merely switched off.
    /// </summary>
    private List<ServiceButton> Buttons(MainMenuTuningUI.Category category)
    {
        var list = new List<ServiceButton>();
        category.ui!.SceneObject.GetAllBelow(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Clicks the category's button and gives the screen 15 frames to fill its list.
    /// </summary>
    private void Open(MainMenuTuningUI.Category category)
    {
        category.button!.Click();
        Frames(15);
    }

    /// <summary>
    /// Reads the badge's own switch, so the answer does not depend on whether a parent is hidden.
    /// </summary>
    private static bool Shows(ServiceButton.PriceConfig badge) => badge.ui!.SceneObject.LiveSelf;

    /// <summary>
    /// Searches without inactive objects, so it yields null while the apply button is switched off.
    /// Tests call it again after a change instead of keeping an old result.
    /// </summary>
    private ServiceApplyButton Apply(MainMenuTuningUI.Category category) => category.ui!.SceneObject.GetBelow<ServiceApplyButton>()!;

    [Fact]
    public void the_workshop_button_swaps_the_menu_page_for_the_workshop_and_done_swaps_them_back()
    {
        // The first entries of the two lists are the pages being swapped; their names are asserted
        // so that a reordered list fails here with a clear message.
        var menuPage = screen.hideUI[0].SceneObject;
        var root = screen.showUI[0].SceneObject;
        Assert.Equal((MainMenuCanvas.CanvasName, MainMenuWorkshopCanvas.RootName), (menuPage.Name, root.Name));
        Assert.False(menuPage.LiveSelf);
        Assert.True(root.LiveSelf);
        Assert.NotNull(SceneObject.FindFirst<CarStatsUI>()!.Car);

        MenuSteps.Button(MainMenuWorkshopCanvas.ExitButtonName).Click();
        Frames(30);
        Assert.True(menuPage.LiveSelf);
        Assert.False(root.LiveSelf);
        var open = MenuSteps.Button(MainMenuCanvas.WorkshopButtonName);
        // The workshop button must have become usable again, or the way back in would be closed
        // after the first visit.
        Assert.True(open.Interactable);
        open.Click();
        Frames(30);
        Assert.True(root.LiveSelf);
        // Reopening lands on the default category, whatever was open before.
        Assert.Same(screen.defaultCategory, workshop.activeCategory);
    }

    [Fact]
    public void a_list_shows_a_button_per_option_with_its_badge_and_colours_the_previewed_and_saved_ones()
    {
        Open(screen.doors);
        var doors = Car.config!.doorConfigs;
        var buttons = Buttons(screen.doors);
        Assert.True(buttons.Count > doors.Count);
        // Buttons below the option count are on and the rest are off: with four options, indexes 0
        // to 3 show and index 4 onwards stay hidden.
        for (var i = 0; i < buttons.Count; i++) Assert.Equal(i < doors.Count, buttons[i].SceneObject.LiveSelf);
        // Hinge free, scissor and gull-wing for money, sliding for a video.
        Assert.Equal((true, false, false), (Shows(buttons[0].free), Shows(buttons[0].money), Shows(buttons[0].ad)));
        Assert.Equal((false, true, false), (Shows(buttons[1].free), Shows(buttons[1].money), Shows(buttons[1].ad)));
        Assert.Equal("3000", buttons[1].money.text!.Text);
        Assert.Equal((false, false, true), (Shows(buttons[3].free), Shows(buttons[3].money), Shows(buttons[3].ad)));
        // Nothing has been picked yet, so there is nothing to apply.
        Assert.False(Apply(screen.doors).Button!.Interactable);

        buttons[2].button!.Click();
        // The click previews door 2 on the car without buying it.
        Assert.Equal(2, Car.CurrentState.door);
        Assert.Equal(screen.currentButttonColor, buttons[2].frame!.Color);
        // Door 0 is still the saved one, so it keeps the selected colour while door 2 carries the
        // current colour and door 1 the default.
        Assert.Equal(screen.selectedButtonColor, buttons[0].frame!.Color);
        Assert.Equal(screen.defaultButtonColor, buttons[1].frame!.Color);
        var apply = Apply(screen.doors);
        Assert.True(apply.Button!.Interactable);
        Assert.True(apply.price!.SceneObject.LiveSelf);
        Assert.Equal(PlayerMoney.Format(doors[2].price), apply.text!.Text);
    }

    [Fact]
    public void an_upgrade_list_opens_level_by_level_and_is_rebuilt_after_the_level_is_bought()
    {
        // Kept so that the purchase can be checked as a difference, whatever balance the player
        // starts with.
        var before = PlayerMoney.Money;
        MenuSteps.Button(MainMenuWorkshopCanvas.SelectorName + TuningConfig.ID_PISTONS).Click();
        Frames(5);
        var levels = Buttons(screen.defaultCategory);
        var pistons = Car.config!.pistonConfigs;
        Assert.True(levels[1].button!.Interactable);
        Assert.True(Shows(levels[1].money));
        // Level 2 is covered and unclickable until level 1 is owned, so levels cannot be skipped.
        Assert.True(levels[2].locked!.SceneObject.LiveSelf);
        Assert.False(levels[2].button!.Interactable);

        // Picking the level only previews it; the apply click on the next line pays for it.
        levels[1].button!.Click();
        Apply(screen.defaultCategory).Button!.Click();
        Frames(5);
        Assert.Equal(before - pistons[1].price, PlayerMoney.Money);
        // Checked on the saved state, because the current state would already show level 1 from
        // the preview.
        Assert.Equal(1, Car.SavedState.pistonsTear);
        // The bought level is free now and the next one lost its cover.
        Assert.False(Shows(levels[1].money));
        Assert.True(Shows(levels[1].free));
        Assert.False(levels[2].locked!.SceneObject.LiveSelf);
        Assert.True(levels[2].button!.Interactable);
    }

    [Fact]
    public void opening_the_plate_panel_marks_nothing_and_typing_marks_the_plate()
    {
        Open(screen.number);
        // Opening the panel fills the field with the present plate, and that must not count as an
        // edit.
        Assert.Null(workshop.selectedConfig);
        var field = screen.number.ui!.SceneObject.GetBelow<UiTextField>()!;
        Assert.Equal(Car.CurrentState.carNumber, field.Text);
        Assert.False(Apply(screen.number).Button!.Interactable);

        // Setting the text stands for typing: it marks the plate's config, previews the new number
        // on the car and enables the apply button.
        field.Text = "CITY 7";
        Assert.Same(Car.config!.carNumberConfig, workshop.selectedConfig);
        Assert.Equal("CITY 7", Car.CurrentState.carNumber);
        Assert.True(Apply(screen.number).Button!.Interactable);
    }
}
