namespace CityDrive.Platform.Services;

/// <summary>One entry of a leaderboard as the games services hand it back.</summary>
public sealed record GameScore(string UserId, int Rank, long Value, string FormattedValue, DateTime Date);
