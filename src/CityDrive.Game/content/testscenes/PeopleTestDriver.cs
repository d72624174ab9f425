using CityDrive.Game.world;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>Knocks its pedestrian down on the first frame, so the gallery shows a body fallen as a ragdoll.</summary>
public sealed class PeopleTestDriver : Behaviour
{
    public Citizen? citizen;

    protected override void OnFirstFrame() => citizen?.KnockDown(false);
}
