using Orleans.Concurrency;

namespace CityDrive.RoomServer.Grains;

/// <summary>One room; keyed by <c>appId/gameVersion/name</c>. Every rule of the room is applied here.</summary>
[Alias("CityDrive.RoomServer.IRoomGrain")]
public interface IRoomGrain : IGrainWithStringKey
{
    /// <summary>Makes the room with its creator as player 1; <paramref name="createMessage"/> is the checked request.</summary>
    [Alias("Create")]
    Task<RoomAnswer> Create(MemberEntry creator, byte[] createMessage);

    /// <summary>
    /// Lets a joiner in when the room still fits: a random join passes its expected properties and size,
    /// checked here again since the directory may be stale.
    /// </summary>
    [Alias("Admit")]
    Task<RoomAnswer> Admit(MemberEntry joiner, byte[]? expectedProperties, byte expectedMaxPlayers);

    /// <summary>The ordered lane: a batch of a member's checked messages, applied in order.</summary>
    [Alias("Submit")]
    Task<SubmitAnswer> Submit(string frontEndId, int number, byte[][] messages);

    /// <summary>The stream lane: updates, each forwarded only when it comes from the view's owner.</summary>
    [OneWay, Alias("Streams")]
    Task Streams(string frontEndId, StreamBatch batch);

    /// <summary>A front end still holds these members; answers those the room does not know (to be told they left).</summary>
    [Alias("Heartbeat")]
    Task<int[]> Heartbeat(string frontEndId, int[] numbers);
}
