/*
 * Runs a two-player call exchange from the frame update. OnFirstFrame starts the clock and the
 * join, OnFrame sends the calls and watches for the end, and ReceiveCall reports back to it
 * through seen and otherDone. The fields sent and doneAt act as latches, so each step happens once
 * although its condition is tested every frame. Finish writes the record, leaves the room and
 * quits.
 */
using System.Text;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Joins "net-test", and once both players are in sends "Hello" to every target; quits when it has
/// seen its five calls (its own All and AllRelayed, the other's three) and the other is done, or after
/// a time limit, writing its record to net-test.txt either way.
/// </summary>
public sealed class NetTestMatchmaker : TarvelMatchmaker, INetworkCallReceiver
{
    public const string RecordFileName = "net-test.txt";
    public const string RoomId = "net-test";
    private const int ExpectedCalls = 5;

    private readonly List<string> seen = [];
    private bool sent;
    private bool otherDone;
    private double doneAt = -1;
    private double startedAt;

    protected override void OnFirstFrame()
    {
        startedAt = Engine.Time.UptimePrecise;
        JoinOrCreateRoom(RoomId, 2);
    }

    protected override void OnFrame()
    {
        double now = Engine.Time.UptimePrecise;
        if (!sent && TarvelNetwork.Client is { InRoom: true, Players.Count: 2 })
        {
            sent = true;
            // Each call carries its target's name as its argument, which ends up in the record, as
            // in "self All" or "other Others".
            foreach (var target in new[] { NetworkCallTarget.All, NetworkCallTarget.Others, NetworkCallTarget.AllRelayed })
                TarvelNetwork.RPC(networkView, "Hello", target, false, target.ToString());
        }
        if (doneAt < 0 && CallsSeen() >= ExpectedCalls)
        {
            doneAt = now;
            TarvelNetwork.RPC(networkView, "Done", NetworkCallTarget.Others, false);
        }
        // After its own fifth call the game waits up to 3 seconds for the other's Done, so that
        // leaving early does not cut the other short.
        bool finished = doneAt >= 0 && (otherDone || now - doneAt > 3);
        // The limit also cuts that wait: a fifth call at 98.5 s without a Done ends at 100 s as
        // incomplete.
        if (finished || now - startedAt > 100) Finish(finished);
    }

    public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
    {
        if (name == "Done")
        {
            // Done is kept out of seen, so it never counts towards the five calls.
            otherDone = true;
            return true;
        }
        if (name != "Hello") return false;
        bool mine = info.SenderId == TarvelNetwork.Client?.LocalPlayer?.Number;
        seen.Add($"{(mine ? "self" : "other")} {args[0]}");
        return true;
    }

    public override void OnNetworkJoinedRoom()
    {
        base.OnNetworkJoinedRoom();
        seen.Add($"joined as {TarvelNetwork.Client?.LocalPlayer?.Number}");
    }

    /// <summary>
    /// Counts by prefix because seen also holds the "joined as" line, which is no call.
    /// </summary>
    private int CallsSeen() => seen.Count(s => s.StartsWith("self ", StringComparison.Ordinal) || s.StartsWith("other ", StringComparison.Ordinal));

    private void Finish(bool complete)
    {
        var text = new StringBuilder();
        text.AppendLine(complete ? "complete" : "incomplete");
        foreach (var line in seen) text.AppendLine(line);
        File.WriteAllText(Path.Combine(Preferences.Current.Folder, RecordFileName), text.ToString());
        Enabled = false;
        Disconnect();
        Engine.Quit();
    }
}
