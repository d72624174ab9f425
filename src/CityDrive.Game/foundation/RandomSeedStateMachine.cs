using CityDrive.Platform.Animation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.foundation;

/// <summary>A state behaviour that draws a whole number in [0, <see cref="maxSeed"/>) on entry, so the graph can branch at random.</summary>
public sealed class RandomSeedStateMachine : IStateEntryHook
{
    public string seedParameterName = "seed";
    public int maxSeed = 2;

    public void OnStateEntered(FigureAnimation figure, FigureState state)
    {
        _ = state;
        figure.SetWholeNumber(seedParameterName, RandomSource.Shared.Next(maxSeed));
    }
}
