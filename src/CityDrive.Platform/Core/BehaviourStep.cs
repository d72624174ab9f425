namespace CityDrive.Platform.Core;

/// <summary>The repeating steps a <see cref="Behaviour"/> can take part in.</summary>
public enum BehaviourStep
{
    FixedStep = 0,
    Frame = 1,
    LateStep = 2,
    InterfaceStep = 3,
    AppPause = 4,
    AppFocus = 5,
}
