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
        TestEngine.Reset();
    }
}

/// <summary>
/// The AI races: on every route, one car of the AI against the reference driver on the same car,
/// headless at the fixed step from the race's grid (the full table of cars runs in the bench).
/// </summary>
public sealed class RaceMeasureTests(RaceMeasureFixture fixture) : IClassFixture<RaceMeasureFixture>
{
    /// <summary>Race index (see <see cref="RaceMissionsBuilder.Ids"/>) and the car measured on it.</summary>
    public static IEnumerable<TheoryDataRow<int, string>> Routes =>
    [
        new(0, CarDesigns.Coupe),
        new(1, CarDesigns.Pickup),
        new(2, CarDesigns.Hatchback),
        new(3, CarDesigns.Pickup),
        // The night loop runs back along a street it ran the other way: the approach to its tight turn
        // at the end lost its brake zone to the other lane's, and the quickest car stuck on the kerb.
        new(3, CarDesigns.Coupe),
    ];

    /// <summary>The closed routes and a car the reference drives on each.</summary>
    public static IEnumerable<TheoryDataRow<int, string>> ClosedRoutes =>
    [
        new(0, CarDesigns.Hatchback),
        new(2, CarDesigns.Hatchback),
        new(3, CarDesigns.Hatchback),
    ];

    // The reference sets the bar only while it drives as it plans: through the junction corners on the
    // road, at its planned speed.
    [Theory]
    [MemberData(nameof(ClosedRoutes))]
    public void The_reference_holds_its_plan_on_the_road_round_a_closed_route(int race, string carId)
    {
        RandomSource.Shared.SetSeed(40 + race);
        var id = RaceMissionsBuilder.Ids[race];
        var reference = fixture.Trial.Reference(race, carId, fixture.Figures(carId));
        Assert.True(reference.Finished, $"{id}: the reference did not finish");
        Assert.False(reference.LeftRoad, $"{id}: the reference left the road at {reference.LeftAt}");
        Assert.True(reference.MeanPlanError <= 0.03f, $"{id}: the reference held its plan only within {reference.MeanPlanError:P1}");
    }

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

        // The AI gets the laps its slowest bound allows (the first from the grid a lap's worth more), no longer.
        var drag = !trial.Route(race).closeCircle;
        var laps = drag ? 1 : 2;
        var ai = trial.Ai(race, carId, laps, timeLimit: (laps + 1) * reference.Time * 1.15f);
        Assert.True(ai.Finished, $"{id}: the AI did not finish ({string.Join(", ", ai.Laps)} s)");
        var ratio = ai.Time / reference.Time;
        Assert.InRange(ratio, 0.95f, drag ? 1.05f : 1.15f);
        Assert.Equal(0, ai.Recoveries);
        Assert.False(ai.LeftRoad, $"{id}: the AI left the road");
    }

    /// <summary>Every car with an AI model.</summary>
    public static TheoryData<string> AiCars => new(
        CarDesigns.Hatchback, CarDesigns.Saloon, CarDesigns.Estate, CarDesigns.Classic,
        CarDesigns.Police, CarDesigns.Coupe, CarDesigns.Pickup, CarDesigns.Van);

    // The AI's wheel torque is reckoned from the gearbox, which leaves out wheelspin and shifting:
    // without each model's trim the coupe, police car and van reached 100 km/h 40-65 % later.
    [Theory]
    [MemberData(nameof(AiCars))]
    public void The_AI_model_pulls_away_as_the_same_car_does_in_the_players_hands(string carId)
    {
        var own = fixture.Figures(carId).ZeroTo100;
        var ai = fixture.Trial.AiZeroTo100(carId);
        Assert.InRange(ai / own, 0.9f, 1.25f);
    }

    // Cars close together get in each other's way at the junction turns: every one must still get round.
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Four_AI_cars_together_all_finish_a_circuit(int race)
    {
        RandomSource.Shared.SetSeed(34);
        string[] cars = [CarDesigns.Hatchback, CarDesigns.Coupe, CarDesigns.Pickup, CarDesigns.Van];
        Assert.Equal(cars.Length, fixture.Trial.Pack(race, cars));
    }
}
