namespace CityDrive.Game.vehicle;

public partial class InteractiveObject
{
    /// <summary>A listener of an interaction's start (true) and finish (false).</summary>
    public delegate void InteractionStateDelegate(bool isOnInteraction);
}
