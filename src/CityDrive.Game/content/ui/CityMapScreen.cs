using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.ui;

/// <summary>
/// The full city map of the game scene: M or a click on a minimap opens it with the game paused, M,
/// Escape or its close button shut it, the wheel and +/− zoom it. Its first opening shows its one-time
/// hint and retires the minimaps' help indicators.
/// </summary>
public sealed class CityMapScreen : Behaviour, IScrollReceiver
{
    public InteractiveMap? map;
    public GUIGroup? panel;
    public SimpleTutorialUI? hint;
    public HelpIndicator[] indicators = [];

    public bool IsOpen => panel != null && panel.IsShown;

    public void Open()
    {
        if (map == null || panel == null || IsOpen || GamePause.Paused) return;
        map.ShowPaused();
        for (var i = 0; i < indicators.Length; i++) indicators[i]?.MarkViewed();
        hint?.Show();
    }

    public void Close()
    {
        if (IsOpen) panel!.Hide();
    }

    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void ZoomIn() => map?.ZoomIn();

    public void ZoomOut() => map?.ZoomOut();

    public void OnScroll(PointerData pointer)
    {
        if (pointer.ScrollDelta.Y > 0f) ZoomIn();
        else if (pointer.ScrollDelta.Y < 0f) ZoomOut();
    }
}
