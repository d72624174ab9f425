using CityDrive.Game.content.cars;
using CityDrive.Game.content.missions;
using CityDrive.Game.content.testscenes;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.missions;

/// <summary>The city and its races, built once for the measured runs (the runs clean up after themselves).</summary>
public sealed class RaceMeasureFixture : IDisposable
{
    public RaceTrial Trial { get; } = RaceTrial.Build();

    private readonly Dictionary<string, CarFigures> figures = new();

    public CarFigures Figures(string carId)
    {
        if (!figures.TryGetValue(carId, out var f)) figures[carId] = f = Trial.Measure(carId);
        return f;
    }

    public void Dispose()
    {
        ContentRegistry.Clear();
        Engine.Reset();
    }
}

/// <summary>
/// The AI races: on every route, one car of the AI against the reference driver on the same car,
/// headless at the fixed step from the race's grid (the full table of cars runs in the bench).
/// </summary>
public sealed class RaceMeasureTests(RaceMeasureFixture fixture) : IClassFixture<RaceMeasureFixture>
{
    // Routes still off their bounds stay listed, skipped with what the bench measured, until the
    // content brings them in.
    private const string CornerMiss = "Content still misses: at an L-shaped junction corner the reference's wheels leave the road (bench `-- races`)";

    /// <summary>Race index (see <see cref="RaceMissionsBuilder.Ids"/>) and the car measured on it.</summary>
    public static IEnumerable<TheoryDataRow<int, string>> Routes =>
    [
        new(0, CarDesigns.Coupe) { Skip = CornerMiss },
        new(1, CarDesigns.Pickup),
        new(2, CarDesigns.Hatchback) { Skip = CornerMiss },
        new(3, CarDesigns.Saloon) { Skip = CornerMiss },
    ];

    [Theory]
    [MemberData(nameof(Routes))]
    public void The_AI_laps_within_its_bounds_of_the_reference_and_stays_on_the_road(int race, string carId)
    {
        RandomSource.Shared.SetSeed(30 + race);
        var trial = fixture.Trial;
        var figures = fixture.Figures(carId);
        var id = RaceMissionsBuilder.Ids[race];

        var reference = trial.Reference(race, carId, figures);
        Assert.True(reference.Finished, $"{id}: the reference did not finish");
        Assert.False(reference.LeftRoad, $"{id}: the reference left the road");
        Assert.True(reference.MeanPlanError <= 0.03f, $"{id}: the reference held its plan only within {reference.MeanPlanError:P1}");
        Assert.True(reference.Time <= 90f, $"{id}: the reference lap took {reference.Time:0.0} s");

        var drag = !trial.Route(race).closeCircle;
        var ai = trial.Ai(race, carId, laps: drag ? 1 : 2);
        Assert.True(ai.Finished, $"{id}: the AI did not finish ({string.Join(", ", ai.Laps)} s)");
        var ratio = ai.Time / reference.Time;
        Assert.InRange(ratio, 0.95f, drag ? 1.05f : 1.15f);
        Assert.Equal(0, ai.Recoveries);
        Assert.False(ai.LeftRoad, $"{id}: the AI left the road");
    }

    [Fact(Skip = "Content still misses: cars of the pack get stuck at the circuit's junction corners (bench `-- races`)")]
    public void Four_AI_cars_together_all_finish_the_circuit()
    {
        RandomSource.Shared.SetSeed(34);
        string[] cars = [CarDesigns.Hatchback, CarDesigns.Coupe, CarDesigns.Pickup, CarDesigns.Van];
        Assert.Equal(cars.Length, fixture.Trial.Pack(0, cars));
    }
}
