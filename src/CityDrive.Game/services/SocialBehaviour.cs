/*
 * Gives SocialInstance, which does the work, and SocialHelper, which forwards to it, the same set
 * of calls.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>The twelve operations of the games services, as the front and the bindable helper offer them.</summary>
public abstract class SocialBehaviour : Behaviour
{
    public abstract void Connect();

    public abstract void ReportScore(string board, long score);

    public abstract void ReportScore(string board, float floatScore, int decimalPlaces);

    /// <summary>
    /// A lone float lands here as seconds, while an int or long picks the whole-number overload:
    /// 90f becomes 90000 milliseconds in SocialInstance, but 90 stays 90 units.
    /// </summary>
    public abstract void ReportScore(string board, float timeInSeconds);

    public abstract void ReportProgress(string achievement, double progress);

    public abstract void IncrementAchievement(string achievement, int steps, int max);

    public abstract void UnlockAchievement(string achievement);

    public abstract void ShowLeaderboard(string board);

    public abstract void ShowLeaderboards();

    public abstract void ShowAchievements();

    public abstract void SignOut();

    public abstract void LoadScores(string board, Action<GameScore[]> callback);
}
