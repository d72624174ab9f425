using CityDrive.Platform.Core;

namespace CityDrive.Game.content.city;

/// <summary>Keeps a hose's end bones on what they hang from: the first on <see cref="from"/>, the last on <see cref="to"/> when set.</summary>
public sealed class HoseEnds : Behaviour
{
    public Transform? from;
    public Transform? to;
    public Transform? first;
    public Transform? last;

    protected override void OnLateStep()
    {
        if (from != null && first != null) first.Position = from.Position;
        if (to != null && last != null) last.Position = to.Position;
    }
}
