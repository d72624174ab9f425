namespace CityDrive.Game.missions;

/// <summary>The online free ride: the city driven with the other players of a room.</summary>
public class OnlineFreeRide : Mission
{
}
