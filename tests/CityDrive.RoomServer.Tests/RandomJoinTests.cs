using CityDrive.Platform.Network;
using CityDrive.RoomServer.Grains;
using static CityDrive.RoomServer.Tests.Clients;

namespace CityDrive.RoomServer.Tests;

/// <summary>A random join finds every room with space that a player has already been told it is in.</summary>
public sealed class RandomJoinTests(WatchedSilo silo) : IClassFixture<WatchedSilo>
{
    private RoomClient Connected(string nickname) => Clients.Connected(silo.Port, nickname);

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

    [Fact]
    public void a_directory_that_does_not_answer_a_join_still_lets_the_player_in_and_catches_up()
    {
        var creator = Connected("host");
        var joiner = Connected("joiner");
        var late = Connected("late");
        var failures = new CallbackLog();
        joiner.AddCallbacks(failures);
        creator.CreateRoom(null, MapRoom("dark-1", 3), Lobby);
        StepUntil(() => creator.InRoom, 15_000, creator);
        string room = creator.Room!.Name;
        StepUntil(() => silo.Watch.Published(room) == 1, 15_000, creator);

        silo.Watch.FailPublications = true;
        try
        {
            // The room finds the joiner a place, then cannot publish the new count.
            joiner.JoinRandomRoom(Map("dark-1"), 3, 2, Lobby);
            StepUntil(() => joiner.State != ClientState.Matching, 15_000, creator, joiner);
            Assert.True(joiner.InRoom, string.Join(", ", failures.Seen));
            Assert.DoesNotContain(failures.Seen, s => s.Contains("failed", StringComparison.Ordinal));
            StepUntil(() => creator.Players.Count == 2 && joiner.Players.Count == 2, 15_000, creator, joiner);
            Assert.Equal(1, silo.Watch.Published(room));
        }
        finally
        {
            silo.Watch.FailPublications = false;
        }

        // The room's next heartbeat publishes the count it holds; a random joiner is counted in from there.
        StepUntil(() => silo.Watch.Published(room) == 2, 15_000, creator, joiner);
        late.JoinRandomRoom(Map("dark-1"), 3, 2, Lobby);
        StepUntil(() => late.State != ClientState.Matching, 15_000, creator, joiner, late);
        Assert.True(late.InRoom);
        Assert.Equal(room, late.Room!.Name);
        StepUntil(() => creator.Players.Count == 3 && joiner.Players.Count == 3, 15_000, creator, joiner, late);
        foreach (var c in new[] { creator, joiner, late }) c.Disconnect();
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
