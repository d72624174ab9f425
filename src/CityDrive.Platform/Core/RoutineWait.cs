namespace CityDrive.Platform.Core;

/// <summary>What a parked routine waits for.</summary>
internal enum RoutineWait
{
    NextFrame,
    ScaledSeconds,
    RealSeconds,
    Condition,
    OtherRoutine,
    FixedStep,
    EndOfFrame,
}
