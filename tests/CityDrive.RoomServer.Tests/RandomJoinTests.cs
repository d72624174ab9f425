using CityDrive.Platform.Network;
using CityDrive.RoomServer.Grains;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>A random join finds every room with space that a player has already been told it is in.</summary>
public sealed class RandomJoinTests(WatchedSilo silo) : IClassFixture<WatchedSilo>
{
    private RoomClient Connected(string nickname)
    {
        var client = new RoomClient(new RoomAddress("127.0.0.1", silo.Port), timeoutMs: 3000) { Nickname = nickname };
        client.Connect("citydrive", "1.0");
        StepUntil(() => client.State == ClientState.Idle, 15_000, client);
        return client;
    }

    [Fact]
    public void joined_answers_go_out_only_once_the_directory_counts_the_player()
    {
        var creator = Connected("maker");
        var first = Connected("first");
        var second = Connected("second");
        creator.CreateRoom(null, MapRoom("told-1", 3), Lobby);
        StepUntil(() => creator.InRoom, 15_000, creator);
        Assert.Empty(silo.Watch.ToldBeforeFindable);

        // Each joiner asks the moment the one before it was told: each must find the room, not make one.
        first.JoinRandomRoom(Map("told-1"), 3, 2, Lobby);
        StepUntil(() => first.State != ClientState.Matching, 15_000, creator, first);
        second.JoinRandomRoom(Map("told-1"), 3, 2, Lobby);
        StepUntil(() => second.State != ClientState.Matching, 15_000, creator, first, second);
        StepUntil(() => creator.Players.Count == 3 && first.Players.Count == 3, 15_000, creator, first, second);
        Assert.Empty(silo.Watch.ToldBeforeFindable);
        Assert.True(first.InRoom && second.InRoom);
        foreach (var c in new[] { creator, first, second }) c.Disconnect();
    }

    [Theory]
    // After a leave, an older full count arriving late would turn every random joiner away.
    [InlineData(2, true, 3, true, true)]
    // A room closed by its master stays closed when its older open state arrives late.
    [InlineData(2, false, 2, true, false)]
    public async Task a_publication_arriving_late_does_not_undo_a_newer_one(int players, bool open, int stalePlayers, bool staleOpen, bool listed)
    {
        var directory = silo.Cluster.GrainFactory.GetGrain<IDirectoryGrain>($"late~{players}{open}{stalePlayers}{staleOpen}");
        await directory.Publish(new DirectoryEntry("room", players, 3, open, true, [], Version: 2));
        await directory.Publish(new DirectoryEntry("room", stalePlayers, 3, staleOpen, true, [], Version: 1));
        var found = await directory.Candidates([], 3);
        Assert.Equal(listed, found.Contains("room"));
    }
}
