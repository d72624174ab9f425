using CityDrive.Game.content.scenes;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.content;

/// <summary>What a player does in the main menu to start the free ride: Play, Free ride, Start.</summary>
internal static class MenuSteps
{
    public static void StartFreeRide()
    {
        Button(MainMenuCanvas.PlayButtonName).Click();
        Engine.Loop.RunFrames(2);
        SceneObject.FindByName(MainMenuCanvas.FreeRideName)!.Get<UiToggle>()!.IsOn = true;
        Button(MainMenuCanvas.StartButtonName).Click();
    }

    public static UiButton Button(string name) =>
        (SceneObject.FindByName(name) ?? throw new InvalidOperationException("no live " + name))!.Get<UiButton>()!;
}
