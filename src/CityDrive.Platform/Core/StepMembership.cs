namespace CityDrive.Platform.Core;

/// <summary>
/// Where a behaviour stands in each repeating step's list, and the routines it hosts: made for the
/// behaviours that step or host routines, kept by them from then on so that joining the lists again
/// (a pooled car taken out once more) makes nothing.
/// </summary>
internal sealed class StepMembership
{
    internal StepSlots Slots = StepSlots.None();

    internal List<Routine>? Routines;
}
