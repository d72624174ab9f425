namespace CityDrive.Platform.Services;

/// <summary>One ad the zone-based network delivered for a zone; it can be shown once, until it expires.</summary>
public sealed class TessanAd
{
    internal TessanAd(string zoneId, bool rewarded)
    {
        ZoneId = zoneId;
        Rewarded = rewarded;
    }

    public string ZoneId { get; }

    public bool Rewarded { get; }

    public bool Shown { get; internal set; }

    public bool Expired { get; internal set; }

    public bool CanShow => !Shown && !Expired;

    public override string ToString() => "ad of zone " + ZoneId;
}
