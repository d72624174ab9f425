using CityDrive.Game.world;

namespace CityDrive.Game.missions;

/// <summary>A pedestrian a mission or a place sets to a part: a passenger, a showroom's hostess.</summary>
public class MissionHuman : Citizen
{
}
