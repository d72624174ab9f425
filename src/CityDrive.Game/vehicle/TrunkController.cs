using CityDrive.Platform.Core;

namespace CityDrive.Game.vehicle;

/// <summary>A car's trunk: the cargo slots below it.</summary>
public class TrunkController : Behaviour
{
    /// <summary>The slots on active objects, in hierarchy order.</summary>
    public TrunkItem[] Items => SceneObject.GetAllBelow<TrunkItem>();

    /// <summary>Every slot, inactive ones included.</summary>
    public TrunkItem[] AllItems => SceneObject.GetAllBelow<TrunkItem>(includeInactive: true);

    /// <summary>Stores the cargo in the first empty active slot; none (and the cargo stays put) when all are full.</summary>
    public TrunkItem? PutNext(SceneObject cargo)
    {
        foreach (var slot in Items)
            if (slot.Empty) return slot.Put(cargo);
        return null;
    }

    /// <summary>Takes the cargo out of <paramref name="from"/>; none when that slot is off or empty.</summary>
    public SceneObject? GetCargo(TrunkItem? from, Transform? to)
    {
        if (from == null || !from.IsRunning || from.Empty) return null;
        return from.Get(to);
    }
}
