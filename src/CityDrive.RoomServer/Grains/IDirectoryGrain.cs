using Orleans.Concurrency;

namespace CityDrive.RoomServer.Grains;

/// <summary>The rooms of one app id and game version; keyed by <c>appId/gameVersion</c>.</summary>
[Alias("CityDrive.RoomServer.IDirectoryGrain")]
public interface IDirectoryGrain : IGrainWithStringKey
{
    /// <summary>Open, visible, not full rooms that fit, in random order: the caller tries them in turn.</summary>
    [Alias("Candidates")]
    Task<string[]> Candidates(byte[] expectedProperties, byte expectedMaxPlayers);

    /// <summary>
    /// Claims the making of a room for a random join that found none, so that two players failing
    /// together do not make twin rooms: false while another claim for the same wish is fresh (wait and
    /// look again: its room is on the way).
    /// </summary>
    [Alias("ClaimCreate")]
    Task<bool> ClaimCreate(string wish, string claimant);

    /// <summary>The claimant's room is made and published: its claims end, so nobody waits on them.</summary>
    [Alias("ReleaseClaims")]
    Task ReleaseClaims(string claimant);

    [Alias("RoomCount")]
    Task<int> RoomCount();

    /// <summary>A room's state for matching; awaited when a room is made or grows, so the next random join already sees it.</summary>
    [Alias("Publish")]
    Task Publish(DirectoryEntry entry);

    [OneWay, Alias("Remove")]
    Task Remove(string name);
}
