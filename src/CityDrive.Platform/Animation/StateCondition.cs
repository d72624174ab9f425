namespace CityDrive.Platform.Animation;

/// <summary>One test of a transition on a parameter (resolved to its slot when the transition is added).</summary>
public readonly record struct StateCondition(string Parameter, ConditionTest Test, float Value = 0f);
