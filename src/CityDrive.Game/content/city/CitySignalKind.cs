namespace CityDrive.Game.content.city;

/// <summary>Who a signal head speaks to.</summary>
public enum CitySignalKind
{
    Cars,
    Pedestrians,
}
