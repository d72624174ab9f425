using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>Marks a button that completes the interface stage showing it.</summary>
public class TutorialButton : Behaviour
{
    public UiButton? button => Get<UiButton>();
}
