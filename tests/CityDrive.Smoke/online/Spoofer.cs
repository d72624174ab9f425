using CityDrive.Game.content.testscenes;
using CityDrive.Game.online;
using CityDrive.Platform.Network;

namespace CityDrive.Smoke.online;

/// <summary>
/// A client of the room service that is no game: once the watcher has seen the driver's car it joins
/// the room and, until told to stop, streams into every car view it learns of and calls the car-state
/// calls on them, as a cheat would. Answers how many updates and calls it sent.
/// </summary>
internal static class Spoofer
{
    public static int Run(int port, string watcherTrace, CancellationToken stop)
    {
        // Joining before both cars are made would take a player number, and with it a spawn zone.
        while (!stop.IsCancellationRequested && !SeesACopy(watcherTrace)) Thread.Sleep(200);
        if (stop.IsCancellationRequested) return 0;
        var client = new RoomClient(new RoomAddress("127.0.0.1", port)) { Nickname = "Spoofer" };
        var views = new HashSet<int>();
        client.SpawnArrived += (_, _, ids, _) => views.UnionWith(ids);
        client.Connect(NetworkVersion.AppId, NetworkVersion.GameVersion);
        int sent = 0;
        var nextJoin = DateTime.UtcNow;
        var nextSpoof = DateTime.UtcNow;
        var bogus = new byte[26];
        Array.Fill(bogus, (byte)0x5A);
        try
        {
            while (!stop.IsCancellationRequested)
            {
                client.Step();
                var now = DateTime.UtcNow;
                if (client.State == ClientState.Idle && now >= nextJoin)
                {
                    client.JoinRandomRoom(TarvelNetwork.NetworkRoom.GenerateRoomProperties(OnlineTestMatchmaker.MapId), 0, 2, TarvelNetwork.Lobby);
                    nextJoin = now.AddSeconds(1);
                }
                if (client.InRoom && now >= nextSpoof)
                {
                    nextSpoof = now.AddMilliseconds(150);
                    foreach (var view in views)
                    {
                        var stream = new ViewStream();
                        stream.BeginWrite();
                        // A body packet's shape with nonsense in it, then a second one: a jump far away if taken.
                        for (int i = 0; i < 2; i++)
                        {
                            stream.Write(bogus);
                            stream.Write(bogus.Length);
                        }
                        if (client.SendStream(view, 0, stream)) sent++;
                        if (client.SendCall(view, "Lights", NetworkCallTarget.Others, [true])) sent++;
                        if (client.SendCall(view, "HornSounds", NetworkCallTarget.AllRelayed, [true])) sent++;
                    }
                }
                Thread.Sleep(5);
            }
        }
        finally
        {
            client.Disconnect();
            for (int i = 0; i < 20; i++)
            {
                client.Step();
                Thread.Sleep(5);
            }
        }
        return sent;
    }

    private static bool SeesACopy(string trace)
    {
        try
        {
            using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            string? line;
            while ((line = reader.ReadLine()) != null)
                if (line.Contains("\"remote\":true", StringComparison.Ordinal)) return true;
        }
        catch (IOException)
        {
        }
        return false;
    }
}
