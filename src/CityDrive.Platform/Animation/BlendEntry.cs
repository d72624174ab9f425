namespace CityDrive.Platform.Animation;

/// <summary>A clip placed at a value of a blend's number, playing at <see cref="Rate"/> there.</summary>
public readonly record struct BlendEntry(float At, PoseClip Clip, float Rate);
