namespace CityDrive.Platform.Services;

/// <summary>
/// The full-screen placard an ad network shows an ad on: the network's name, a countdown on real time
/// (5 s for an interstitial, 15 s for a rewarded video) and a close button. An interstitial can be
/// closed once its countdown has run out; a rewarded video can be closed at any time, and pays only when
/// closed after its countdown. Left open, it closes itself after 30 s of real time, paying nothing.
/// </summary>
public sealed class AdPlacard
{
    public const float InterstitialCountdown = 5f;
    public const float RewardedCountdown = 15f;
    public const float TimeoutSeconds = 30f;

    private readonly Action<AdOutcome> ended;
    private readonly AdOutcome? forced;

    internal AdPlacard(string networkName, AdKind kind, AdOutcome? forced, Action<AdOutcome> ended)
    {
        NetworkName = networkName;
        Kind = kind;
        Countdown = kind == AdKind.Rewarded ? RewardedCountdown : InterstitialCountdown;
        this.forced = forced;
        this.ended = ended;
    }

    public string NetworkName { get; }

    public AdKind Kind { get; }

    /// <summary>The length of the countdown in seconds.</summary>
    public float Countdown { get; }

    /// <summary>Real seconds since the placard opened.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Whole seconds left on the countdown, as the placard shows them (0 once it ran out).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Countdown - Elapsed));

    public bool CountdownDone => Elapsed >= Countdown;

    /// <summary>Whether the close button works now.</summary>
    public bool CanClose => IsOpen && (Kind == AdKind.Rewarded || CountdownDone);

    public bool IsOpen => Outcome == null;

    /// <summary>How it ended; none while open.</summary>
    public AdOutcome? Outcome { get; private set; }

    /// <summary>The close button.</summary>
    public void Close()
    {
        if (!CanClose) return;
        if (Kind == AdKind.Rewarded) End(CountdownDone ? AdOutcome.Finished : AdOutcome.Skipped);
        else End(AdOutcome.Closed);
    }

    internal void Tick(double seconds)
    {
        if (!IsOpen) return;
        if (forced is { } outcome)
        {
            End(outcome);
            return;
        }
        Elapsed += seconds;
        if (Elapsed >= TimeoutSeconds) End(AdOutcome.TimedOut);
    }

    internal void End(AdOutcome outcome)
    {
        if (!IsOpen) return;
        Outcome = outcome;
        ended(outcome);
    }
}
