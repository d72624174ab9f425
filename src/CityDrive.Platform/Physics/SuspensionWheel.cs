using CityDrive.Platform.Core;
namespace CityDrive.Platform.Physics;
public sealed class SuspensionWheel : Behaviour
{
    internal const int Iterations = 4;
    internal void Suspend(float dt) { }
    internal void SolveFriction(float dt, int iteration) { }
    internal void FinishSubstep(float dt) { }
    internal void AfterFixedStep() { }
}
