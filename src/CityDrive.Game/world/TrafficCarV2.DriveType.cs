/*
 * Selects which wheels OnWake marks as driven: front, rear or all four.
 */
namespace CityDrive.Game.world;

public partial class TrafficCarV2
{
    public enum DriveType
    {
        RWD = 0,
        AWD = 1,
        FWD = 2,
    }
}
