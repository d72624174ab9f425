using System.Runtime.CompilerServices;

namespace CityDrive.Platform.Core;

/// <summary>
/// Where a behaviour stands in each repeating step's list (−1: not in it), held inside its
/// <see cref="StepMembership"/>: an array apiece was that many more objects.
/// </summary>
[InlineArray(Count)]
internal struct StepSlots
{
    internal const int Count = 6;

    private int first;

    internal static StepSlots None()
    {
        var slots = new StepSlots();
        ((Span<int>)slots).Fill(-1);
        return slots;
    }
}
