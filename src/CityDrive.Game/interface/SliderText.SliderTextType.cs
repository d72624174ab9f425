/*
 * Selects the numbers the format receives; NONE leaves the text unwritten but still coloured.
 */
namespace CityDrive.Game.@interface;

public partial class SliderText
{
    public enum SliderTextType
    {
        NONE = 0,
        PERCENT = 1,
        SHOW_WITH_MAX = 2,
        SHOW_VALUE_ONLY = 3,
    }
}
