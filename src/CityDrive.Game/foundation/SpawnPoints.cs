namespace CityDrive.Game.foundation;

/// <summary>The spawn places of the car spawner and of races and pursuits: <see cref="Points"/> with nothing of its own.</summary>
public class SpawnPoints : Points
{
}
