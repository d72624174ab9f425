namespace CityDrive.Game.missions;

/// <summary>
/// How many chat lines a sender may put on every screen: a burst of <see cref="Burst"/>, then one per
/// <see cref="Interval"/> seconds; what comes faster is dropped on receipt. Kept per sender number.
/// </summary>
public sealed class ChatRateLimit
{
    public const int Burst = 3;
    public const float Interval = 1f;

    // Per sender: the allowance left and when it was last counted.
    private readonly Dictionary<int, (float Allowance, double At)> senders = new();

    /// <summary>Whether a line of <paramref name="sender"/> arriving at <paramref name="now"/> (seconds) is shown; counts it when it is.</summary>
    public bool Allow(int sender, double now)
    {
        var (allowance, at) = senders.TryGetValue(sender, out var kept) ? kept : (Burst, now);
        allowance = Math.Min(Burst, allowance + (float)((now - at) / Interval));
        if (allowance < 1f)
        {
            senders[sender] = (allowance, now);
            return false;
        }
        senders[sender] = (allowance - 1f, now);
        return true;
    }

    /// <summary>Forgets a sender (it left the room).</summary>
    public void Forget(int sender) => senders.Remove(sender);

    public void Clear() => senders.Clear();
}
