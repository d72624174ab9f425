using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.missions;

/// <summary>
/// Gives the pursuit the scene's first-chase hint as the scene wakes: the missions are built before
/// the scene can be searched for the hint the guidance made.
/// </summary>
public class PursuitHintLink : Behaviour
{
    public PursuitMission? pursuit;
    public string hintId = "";

    protected override void OnWake()
    {
        if (pursuit == null || pursuit.tutorial != null) return;
        foreach (var hint in SceneObject.FindAll<SimpleTutorialUI>(includeInactive: true))
        {
            if (hint.id != hintId) continue;
            pursuit.tutorial = hint;
            return;
        }
    }
}
