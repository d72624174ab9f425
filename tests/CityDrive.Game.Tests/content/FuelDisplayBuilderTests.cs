/*
 * Follows one refuelling from an empty tank to a full one through the built gauge and dialog, then
 * checks the dialog's text ids against the English language file. The gauge is built first because
 * the dialog's builder takes it, and the frames run by Steps let the fill catch up with the fuel.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using LocalizationWizard;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.Tests.content;

/// <summary>The built fuel gauge and refuel dialog: wired to each other and to the car, every text localized.</summary>
public sealed class FuelDisplayBuilderTests : CarSaveTest
{
    [Fact]
    public void The_built_gauge_and_dialog_work_together_and_every_text_has_an_id_in_the_language_files()
    {
        var canvas = UiKit.Canvas("driving display");
        var ui = FuelDisplay.BuildGauge(canvas.Transform, 1760f, 40f);
        var dialog = FuelDisplay.BuildRefuelDialog(canvas.Transform, ui);
        var car = Car("car_a", storedLevel: 0f);
        ui.gasoline = car.Fuel;
        Steps(20);

        var fill = ui.SceneObject.GetBelow<Game.vehicle.GasolineImageFillGradient>(includeInactive: true)!.image!;
        Assert.Equal(0f, fill.FillFraction);
        Assert.False(dialog.IsShown);

        dialog.Show(isOutOfFuel: true);
        Assert.True(dialog.IsForwardShown);
        // The click below spends this canister: the count goes from 1 to 0 and the fuel from 0 to
        // 1.
        GameState.CanisterCount = 1;
        dialog.Show(isOutOfFuel: true);
        dialog.canisterButton!.Click();
        Steps(20);
        Assert.Equal(1f, car.Fuel.gasoline);
        Assert.Equal(1f, fill.FillFraction);
        Assert.Equal("0", dialog.canisterCountText!.Text);

        var english = LocalizationXmlUtil.LoadFile("English/Data");
        Assert.NotNull(english);
        var ids = LocalizationXmlUtil.GetKeys(english);
        var entities = dialog.SceneObject.GetAllBelow<TextLocalizableEntity>(includeInactive: true);
        // Assert.All passes on an empty array, so this count makes sure there are texts to check.
        Assert.Equal(6, entities.Length);
        Assert.All(entities, e => Assert.Contains(e.ID, ids));
    }
}
