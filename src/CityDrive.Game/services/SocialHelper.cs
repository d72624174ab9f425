/*
 * Passes its arguments unchanged to whichever SocialInstance is registered at the moment of the
 * call, so bound controls hold no reference to the front. While none is registered, the calls do
 * nothing and report nothing back.
 */
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>
/// Forwards each games-services operation to the front, so that scene controls can be bound to them.
/// Its <see cref="Connect"/> is the one place a sign-in starts.
/// </summary>
public class SocialHelper : SocialBehaviour
{
    public override void Connect() => SocialInstance.Instance?.Connect();

    public override void ReportScore(string board, long score) => SocialInstance.Instance?.ReportScore(board, score);

    /// <summary>
    /// Scaling is left to the front, where 1.5 with 2 places becomes 150; scaling here as well
    /// would apply it twice.
    /// </summary>
    public override void ReportScore(string board, float floatScore, int decimalPlaces) =>
        SocialInstance.Instance?.ReportScore(board, floatScore, decimalPlaces);

    public override void ReportScore(string board, float timeInSeconds) => SocialInstance.Instance?.ReportScore(board, timeInSeconds);

    public override void ReportProgress(string achievement, double progress) => SocialInstance.Instance?.ReportProgress(achievement, progress);

    public override void IncrementAchievement(string achievement, int steps, int max) =>
        SocialInstance.Instance?.IncrementAchievement(achievement, steps, max);

    public override void UnlockAchievement(string achievement) => SocialInstance.Instance?.UnlockAchievement(achievement);

    public override void ShowLeaderboard(string board) => SocialInstance.Instance?.ShowLeaderboard(board);

    public override void ShowLeaderboards() => SocialInstance.Instance?.ShowLeaderboards();

    public override void ShowAchievements() => SocialInstance.Instance?.ShowAchievements();

    public override void SignOut() => SocialInstance.Instance?.SignOut();

    /// <summary>
    /// The callback stays uncalled when no front is registered or the player is signed out, so
    /// callers must not wait on it.
    /// </summary>
    public override void LoadScores(string board, Action<GameScore[]> callback) => SocialInstance.Instance?.LoadScores(board, callback);
}
