namespace CityDrive.Game.foundation;

/// <summary>A value handed to the save store that has no JSON form; the store keeps the old value.</summary>
internal sealed class UnwritableValueException(string message) : Exception(message);
