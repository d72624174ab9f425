namespace CityDrive.Game.online;

public sealed partial class DroppedCallLog
{
    /// <summary>One sender's drops: lines written, whether the rest are only counted, drops not yet reported since <see cref="since"/>, all drops.</summary>
    private sealed class Sender(int id)
    {
        public readonly int id = id;
        public int written;
        public bool counting;
        public int unreported;
        public long total;
        public double since;
    }
}
