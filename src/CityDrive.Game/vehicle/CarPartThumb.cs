namespace CityDrive.Game.vehicle;

/// <summary>The thumb of an openable car part (the fuel cap, a door), shown beside the part.</summary>
public class CarPartThumb : DependedInteractiveThumb
{
    /// <summary>Whether the thumb shows while its part is open (else while it is closed).</summary>
    public bool visibleOnOpenDepended;
}
