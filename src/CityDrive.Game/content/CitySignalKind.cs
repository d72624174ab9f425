namespace CityDrive.Game.content;

/// <summary>Who a signal head speaks to.</summary>
public enum CitySignalKind
{
    Cars,
    Pedestrians,
}
