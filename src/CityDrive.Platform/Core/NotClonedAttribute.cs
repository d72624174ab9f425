namespace CityDrive.Platform.Core;

/// <summary>Marks a component field that cloning leaves at the new component's own initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
