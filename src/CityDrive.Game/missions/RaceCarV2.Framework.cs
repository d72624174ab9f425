/*
 * Declares the integer lap cap applied to lap counts from peers.
 */
namespace CityDrive.Game.missions;

public partial class RaceCarV2
{
    public int LapLimit { get; set; }
}
