namespace CityDrive.Platform.Services;

/// <summary>Options of one show of a named placement: the callback that hears its result.</summary>
public sealed class OrvelShowOptions
{
    public Action<OrvelShowResult>? onResult;
}
