namespace CityDrive.Platform.Animation;

/// <summary>A behaviour attached to a state: told each time the figure enters that state.</summary>
public interface IStateEntryHook
{
    void OnStateEntered(FigureAnimation figure, FigureState state);
}
