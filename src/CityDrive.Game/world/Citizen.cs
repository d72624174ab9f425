using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>A pedestrian of the living city.</summary>
public partial class Citizen : Behaviour
{
    private static readonly foundation.HubHandlers<Action<Citizen>> citizenDead = new();

    /// <summary>Raised on every knock-down of a pedestrian, alive or dead, right after its own dead event.</summary>
    public static event Action<Citizen> onCitizenDead
    {
        add => citizenDead.Add(value);
        remove => citizenDead.Remove(value);
    }

    /// <summary>Drops every knock-down listener (tests start from an empty hub).</summary>
    internal static void RemoveAllHandlers() => citizenDead.Clear();

    /// <summary>Tells every listener of <see cref="onCitizenDead"/> about a knock-down; a failing listener is logged.</summary>
    internal static void RaiseCitizenDead(Citizen citizen)
    {
        var current = citizenDead.Current;
        for (var i = 0; i < current.Length; i++)
        {
            try { current[i](citizen); }
            catch (Exception e) { Log.Error("A knock-down listener failed: {0}", e); }
        }
    }
}
