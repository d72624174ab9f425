namespace CityDrive.Game.garage;

/// <summary>The record of one car's tuning. Its values come with the tuning work; until then it is an empty record.</summary>
[Serializable]
public class TuningState
{
}
