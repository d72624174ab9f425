/*
 * Connects room clients for the tests and moves them forward by calling Step on each in turn, with
 * a 2 ms pause between rounds. A client left out of the list is not stepped, so each one that has
 * to send or receive for the condition must be passed in. The room helpers build matching options,
 * filter and lobby, so that one client can create a room and another find it by map.
 */
using CityDrive.Platform.Network;

namespace CityDrive.RoomServer.Tests;

/// <summary>Steps real clients until a condition holds, failing after a bounded time.</summary>
public static class Clients
{
    public static void StepUntil(Func<bool> condition, params RoomClient[] clients) => StepUntil(condition, 8000, clients);

    public static void StepUntil(Func<bool> condition, int timeoutMs, params RoomClient[] clients)
    {
        var deadline = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        // The condition is tested before the deadline, so one that already holds returns without a
        // step or an error.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("condition not reached in time; clients: " +
                    string.Join(", ", clients.Select(c => $"{c.Nickname} {c.State}{(c.InRoom ? " in room of " + c.Players.Count : "")}")));
            foreach (var c in clients) c.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Steps for a while regardless (to see that nothing more arrives).</summary>
    public static void StepFor(int milliseconds, params RoomClient[] clients)
    {
        var end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            foreach (var c in clients) c.Step();
            Thread.Sleep(2);
        }
    }

    public static RoomClient Connected(ServiceFixture service, string nickname, CallbackLog? log = null)
    {
        var client = service.NewClient(nickname);
        // Added before Connect, so the log also catches the callbacks of connecting.
        if (log != null) client.AddCallbacks(log);
        client.Connect("citydrive", "1.0");
        StepUntil(() => client.State == ClientState.Idle, client);
        return client;
    }

    /// <summary>A client connected to the service at <paramref name="port"/>, for silos made without the service fixture.</summary>
    public static RoomClient Connected(int port, string nickname)
    {
        var client = new RoomClient(new RoomAddress("127.0.0.1", port), timeoutMs: 3000) { Nickname = nickname };
        client.Connect("citydrive", "1.0");
        StepUntil(() => client.State == ClientState.Idle, 15_000, client);
        return client;
    }

    /// <summary>
    /// The map is set as a room property and also named in the lobby's list. Joins that filter with
    /// Map look for the same key.
    /// </summary>
    public static RoomOptions MapRoom(string map, byte maxPlayers) => new()
    {
        MaxPlayers = maxPlayers,
        CustomProperties = new PropertyTable { ["map"] = map },
        LobbyProperties = ["map"],
        PublishUserIds = true,
    };

    public static PropertyTable Map(string map) => new() { ["map"] = map };

    public static readonly LobbyKind Lobby = new("", LobbyKind.AsyncRandom);
}
