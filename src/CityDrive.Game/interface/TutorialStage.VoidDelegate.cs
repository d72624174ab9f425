/*
 * Declares a callback shape that takes nothing and returns nothing.
 */
namespace CityDrive.Game.@interface;

public partial class TutorialStage
{
    public delegate void VoidDelegate();
}
