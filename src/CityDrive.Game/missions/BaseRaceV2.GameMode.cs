/*
 * Decides whether a race reacts to room events and disconnects on exit.
 */
namespace CityDrive.Game.missions;

public abstract partial class BaseRaceV2
{
    public enum GameMode
    {
        SINGLEPLAYER = 0,
        MULTIPLAYER = 1,
    }
}
