using System.Globalization;
using CityDrive.Platform.Core;

namespace CityDrive.Game.online;

/// <summary>
/// The log of remote calls the game drops as malformed. A peer chooses what it sends and how often,
/// so one line per call would let it grow the log without bound: each sender gets its first few lines
/// in full, then its drops are only counted and reported in one line per interval.
/// </summary>
public sealed partial class DroppedCallLog
{
    /// <summary>Lines written in full for each sender before its drops are only counted.</summary>
    public const int LinesPerSender = 3;

    /// <summary>Seconds between two count lines of one sender.</summary>
    public float summaryInterval = 10f;

    private readonly List<Sender> senders = new();

    /// <summary>Calls dropped since the game started, from every sender.</summary>
    public long Dropped { get; private set; }

    /// <summary>Counts a dropped call from <paramref name="senderId"/> at <paramref name="now"/> (seconds), writing its line while the sender has lines left.</summary>
    public void Drop(int senderId, double now, string format, params object?[] args)
    {
        Dropped++;
        var sender = Find(senderId);
        if (sender == null)
        {
            sender = new Sender(senderId);
            senders.Add(sender);
        }
        sender.total++;
        if (sender.written < LinesPerSender)
        {
            sender.written++;
            Log.Warning(format, args);
            return;
        }
        if (!sender.counting)
        {
            sender.counting = true;
            sender.since = now;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Player {0}: further malformed remote calls are only counted, one line every {1:0} s", senderId, summaryInterval));
        }
        sender.unreported++;
        if (now - sender.since >= summaryInterval) Report(sender, now);
    }

    /// <summary>Writes the count line of every sender whose interval is over (called each frame: writes nothing most frames).</summary>
    public void Tick(double now)
    {
        for (var i = 0; i < senders.Count; i++)
            if (senders[i].unreported > 0 && now - senders[i].since >= summaryInterval) Report(senders[i], now);
    }

    /// <summary>Writes every count not yet reported (the connection is going).</summary>
    public void Flush(double now)
    {
        for (var i = 0; i < senders.Count; i++)
            if (senders[i].unreported > 0) Report(senders[i], now);
    }

    private void Report(Sender sender, double now)
    {
        Log.Warning(string.Format(CultureInfo.InvariantCulture,
            "Player {0}: {1} more malformed remote calls dropped in {2:0} s ({3} in all)", sender.id, sender.unreported, now - sender.since, sender.total));
        sender.unreported = 0;
        sender.since = now;
    }

    private Sender? Find(int id)
    {
        for (var i = 0; i < senders.Count; i++)
            if (senders[i].id == id) return senders[i];
        return null;
    }
}
