namespace CityDrive.Platform.Rendering;

/// <summary>Something culling keeps in a <see cref="MovingList"/> (a moving renderer, a moving flare): it knows its place there.</summary>
internal interface IMovingMember
{
    int MovingSlot { get; set; }
}
