namespace CityDrive.Platform.Core;

/// <summary>
/// What a behaviour's type overrides, where the behaviour stands in each repeating step's list, and
/// the routines it hosts: made with the behaviours whose type overrides a step or callback, or at a
/// first routine, and kept from then on so that joining the lists again (a pooled car taken out once
/// more) makes nothing.
/// </summary>
internal sealed class StepMembership
{
    internal StepMembership(StepInfo.Overrides overrides) => Overrides = overrides;

    internal readonly StepInfo.Overrides Overrides;

    internal StepSlots Slots = StepSlots.None();

    internal List<Routine>? Routines;
}
