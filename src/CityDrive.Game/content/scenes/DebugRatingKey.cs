using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// F7 in development runs: the rating dialog opens now, without the quarter of an hour's play and the
/// won mission it waits for. Scripted window runs use it to look at the dialog.
/// </summary>
public sealed class DebugRatingKey : Behaviour
{
    public const Key ShowKey = Key.F7;

    protected override void OnFrame()
    {
        if (!AppInfo.IsDevelopmentBuild || !Engine.Keyboard.WentDown(ShowKey)) return;
        if (AppRater.Instance is not { } rater) return;
        Log.Info("Debug: the rating dialog");
        rater.Show();
    }
}
