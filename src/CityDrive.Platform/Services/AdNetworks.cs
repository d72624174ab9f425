namespace CityDrive.Platform.Services;

/// <summary>The three ad networks, sharing one placard.</summary>
public sealed class AdNetworks
{
    internal AdNetworks(ServiceFrameSystem frames, AdPlacardHost placard)
    {
        Placard = placard;
        Orvel = new OrvelAdsService(placard);
        Tessan = new TessanAdNetwork(frames, placard);
        Mirova = new MirovaAdNetwork(frames, placard);
    }

    public AdPlacardHost Placard { get; }

    /// <summary>The engine's own ads service.</summary>
    public OrvelAdsService Orvel { get; }

    /// <summary>The zone-based video network.</summary>
    public TessanAdNetwork Tessan { get; }

    /// <summary>The interstitial and rewarded video network.</summary>
    public MirovaAdNetwork Mirova { get; }

    /// <summary>Test seam: every network fills (or not) and ends each ad the same way.</summary>
    public void SetAll(bool fills, AdOutcome? outcome)
    {
        Orvel.Seam.Fills = Tessan.Seam.Fills = Mirova.Seam.Fills = fills;
        Orvel.Seam.Outcome = Tessan.Seam.Outcome = Mirova.Seam.Outcome = outcome;
    }
}
