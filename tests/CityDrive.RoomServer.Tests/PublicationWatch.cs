using CityDrive.RoomProtocol;
using CityDrive.RoomServer.Grains;

namespace CityDrive.RoomServer.Tests;

/// <summary>
/// Watches what rooms send: the player count of each room's last answered directory publication, and
/// every joined answer handed to a front end while the directory could not yet count that player in.
/// A player told it is in a room before the room can be found sends the next random joiner elsewhere.
/// </summary>
public sealed class PublicationWatch : IOutgoingGrainCallFilter
{
    private readonly object gate = new();
    private readonly Dictionary<string, int> published = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> told = new(StringComparer.Ordinal);
    private readonly List<string> early = [];
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private volatile bool failing;

    /// <summary>While set, every directory publication fails as an unanswered call would, without reaching the directory.</summary>
    public bool FailPublications
    {
        get => failing;
        set => failing = value;
    }

    /// <summary>The player count of the room's last publication the directory took, if any.</summary>
    public int? Published(string room)
    {
        lock (gate) return published.TryGetValue(room, out int players) ? players : null;
    }

    /// <summary>Joined answers sent ahead of their room's publication: "room: told N, directory counts M".</summary>
    public string[] ToldBeforeFindable
    {
        get { lock (gate) return [.. early]; }
    }

    public async Task Invoke(IOutgoingGrainCallContext context)
    {
        var method = context.InterfaceMethod;
        if (method?.DeclaringType == typeof(IDirectoryGrain) && method.Name == nameof(IDirectoryGrain.Publish))
        {
            var entry = (DirectoryEntry)context.Request.GetArgument(0)!;
            if (failing)
            {
                // Its players are told all the same, by design: such a room is left out of the early list.
                lock (gate) refused.Add(entry.Name);
                throw new TimeoutException("directory did not answer");
            }
            await context.Invoke();
            lock (gate) published[entry.Name] = entry.Players;
            return;
        }
        if (method?.DeclaringType == typeof(IFrontEndObserver) && method.Name == nameof(IFrontEndObserver.Deliver))
        {
            string key = (string)context.Request.GetArgument(0)!;
            var items = (Outgoing[])context.Request.GetArgument(2)!;
            string room = key[(key.LastIndexOf('/') + 1)..];
            lock (gate)
                foreach (var item in items)
                {
                    if (item.Packet.Length == 0 || (MessageKind)item.Packet[0] != MessageKind.Joined || refused.Contains(room)) continue;
                    int count = told[room] = told.GetValueOrDefault(room) + 1;
                    int counted = published.GetValueOrDefault(room);
                    if (counted < count) early.Add($"{room}: told {count}, directory counts {counted}");
                }
        }
        await context.Invoke();
    }
}
