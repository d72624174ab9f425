using System.Globalization;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.foundation.VX;

/// <summary>
/// The loading scene's display: the progress as a whole percentage, and the loading state passed on to
/// scene objects (a spinner).
/// </summary>
public partial class SceneLoaderCanvas : Behaviour
{
    public UiText? progressText;
    public BoolEvent onSceneLoadingStateChanged = new();

    // The texts of 0 % to 100 %, made once, so a load builds no text per frame.
    private static readonly string[] Percentages = MakePercentages();

    protected override void OnEnabled()
    {
        SceneLoader.onSceneLoadingProgressChanged += OnProgress;
        SceneLoader.onSceneLoadingStateChanged += OnState;
    }

    protected override void OnDisabled()
    {
        SceneLoader.onSceneLoadingProgressChanged -= OnProgress;
        SceneLoader.onSceneLoadingStateChanged -= OnState;
    }

    /// <summary>The text for a progress: the percentage computed in single precision and cut to a whole number (0.45 gives "45%").</summary>
    public static string ProgressText(float progress)
    {
        var percent = (int)(progress * 100f);
        return percent >= 0 && percent < Percentages.Length ? Percentages[percent] : string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }

    private void OnProgress(float progress)
    {
        if (progressText != null) progressText.Text = ProgressText(progress);
    }

    private void OnState(bool isLoading) => onSceneLoadingStateChanged.Invoke(isLoading);

    private static string[] MakePercentages()
    {
        var texts = new string[101];
        for (var i = 0; i < texts.Length; i++) texts[i] = string.Format(CultureInfo.InvariantCulture, "{0}%", i);
        return texts;
    }
}
