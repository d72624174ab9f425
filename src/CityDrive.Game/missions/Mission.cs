using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.online;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>The base of every mission and race.</summary>
public abstract partial class Mission : TarvelMatchmaker
{
    /// <summary>The mission's identity: prefix of its store keys, id of its name text, room id when online.</summary>
    public string missionID = "ID";

    /// <summary>Whether this mission was ever completed.</summary>
    public bool IsCompleted => IsMissionCompleted(missionID);

    /// <summary>Whether the mission of <paramref name="missionId"/> was ever completed (its stored flag is 1).</summary>
    public static bool IsMissionCompleted(string? missionId) =>
        GameData.GetInt(CompletedPrefTag(missionId), 0) == 1;

    // The plain store key of a mission's completion flag.
    private static string CompletedPrefTag(string? missionId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}_completed", missionId);
}
