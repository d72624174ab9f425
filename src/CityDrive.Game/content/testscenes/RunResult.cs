namespace CityDrive.Game.content.testscenes;

/// <summary>
/// One measured run: the time (s) that counts (the reference's timed lap, the AI's best lap; NaN when
/// the run did not get there), the plan's time for that lap, the reference's mean and worst speed error
/// against its plan, whether a wheel left the road for <see cref="RaceTrial.OffRoadTime"/>, the AI's
/// recoveries and every lap's time.
/// </summary>
public sealed record RunResult(float Time, float PlannedTime, float MeanPlanError, float WorstPlanError, bool LeftRoad, int Recoveries, float[] Laps)
{
    /// <summary>Where a wheel first left the road, when one did.</summary>
    public System.Numerics.Vector3 LeftAt { get; init; }

    public bool Finished => float.IsFinite(Time);
}
