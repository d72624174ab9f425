using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.content.scenes;

/// <summary>
/// Puts the tutorial notes away while they would lie over something the player needs more: while a
/// one-time hint is up (it stops the game and sits over the notes, so a note's button under it could be
/// neither read nor pressed), and while the walk's notes are running but the player sits in a car (they
/// teach walking, and would cover the driving display and a race's card). The notes come back just as
/// they were once neither holds.
/// </summary>
public sealed class TutorialNotesYield : Behaviour
{
    /// <summary>The notes' canvas: switched off, it is neither drawn nor pressed, and its notes keep their state.</summary>
    public UiCanvas? canvas;

    public SimpleTutorialUI[] hints = [];

    /// <summary>The walk's tutorial, whose notes have no place in a car.</summary>
    public TutorialBehaviour? walk;

    protected override void OnFrame()
    {
        if (canvas == null || canvas.IsDestroyed) return;
        var show = !AnyHintUp() && !(walk is { IsActive: true } && GameController.Instance is { IsPlayerInCar: true });
        if (canvas.Enabled != show) canvas.Enabled = show;
    }

    protected override void OnDisabled()
    {
        if (canvas != null && !canvas.IsDestroyed) canvas.Enabled = true;
    }

    private bool AnyHintUp()
    {
        foreach (var hint in hints)
            if (hint != null && !hint.IsDestroyed && hint.SceneObject.IsLive) return true;
        return false;
    }
}
