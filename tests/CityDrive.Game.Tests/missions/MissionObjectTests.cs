/*
 * Checks which mission a MissionObject registers with: the one above it in the hierarchy, or the
 * owner set beforehand, and that destroying it takes it off that list.
 */
using CityDrive.Game.missions;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

public sealed class MissionObjectTests : ManagedMissionFixture
{
    [Fact]
    public void An_object_joins_the_mission_above_it_or_its_set_owner_once_and_leaves_when_destroyed()
    {
        var above = MissionObjectOf<RecordingMission>("above");
        var chosen = MissionObjectOf<RecordingMission>("chosen");
        chosen.SceneObject.SetLive(true);
        var cone = new SceneObject("Cone");
        cone.Transform.SetParent(above.Transform, false);
        var coneObject = cone.Attach<MissionObject>();
        var sign = new SceneObject("Sign");
        sign.Transform.SetParent(above.Transform, false);
        var signObject = sign.Attach<MissionObject>();
        // The sign lies under one mission but names another. The set owner wins, so the sign
        // appears in chosen's list and not in above's.
        signObject.owner = chosen;
        above.SceneObject.SetLive(true);

        Assert.Same(above, coneObject.owner);
        Assert.Equal(new[] { coneObject }, above.missionObjects);
        Assert.Equal(new[] { signObject }, chosen.missionObjects);

        cone.Destroy();
        Steps(1);
        Assert.Empty(above.missionObjects);
    }
}
