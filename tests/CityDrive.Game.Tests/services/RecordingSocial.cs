using CityDrive.Game.services;

namespace CityDrive.Game.Tests.services;

/// <summary>The games-services front with its whole-number reports and unlocks written down.</summary>
public sealed class RecordingSocial : SocialInstance
{
    public readonly List<string> Calls = new();

    public override void ReportScore(string board, long score)
    {
        Calls.Add($"score {board} {score}");
        base.ReportScore(board, score);
    }

    public override void UnlockAchievement(string achievement)
    {
        Calls.Add("unlock " + achievement);
        base.UnlockAchievement(achievement);
    }
}
