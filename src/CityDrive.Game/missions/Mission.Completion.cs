namespace CityDrive.Game.missions;

public abstract partial class Mission
{
    /// <summary>Raised when any mission is completed successfully for the first time.</summary>
    public static event Action<Mission>? onComplete;

    /// <summary>Tells every listener that <paramref name="mission"/> was completed for the first time.</summary>
    protected static void RaiseComplete(Mission mission) => onComplete?.Invoke(mission);
}
