namespace CityDrive.Platform.Services;

/// <summary>The result a placement's show reports to its callback.</summary>
public enum OrvelShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
