/*
 * Signature of the viewed and closed events, receiving the hint concerned.
 */
namespace CityDrive.Game.@interface;

public partial class SimpleTutorialUI
{
    public delegate void SimpleTutorialDelegate(SimpleTutorialUI tutorial);
}
