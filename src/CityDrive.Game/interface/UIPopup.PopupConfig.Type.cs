/*
 * Keys the popup table: UIPopup.ShowPopup shows the entries whose type equals the requested value.
 */
namespace CityDrive.Game.@interface;

public partial class UIPopup
{
    public partial class PopupConfig
    {
        public enum Type
        {
            OPEN_TRUNK = 0,
            TRUNK_FULL = 1,
            DISCONNECTED = 2,
            OPEN_OIL_TANK = 3,
            MISSION_UNAVAILABLE_WITHOUT_TRUNK = 4,
        }
    }
}
