using CityDrive.Platform.Core;

namespace CityDrive.Game.services;

/// <summary>
/// One request for a rewarded video with what it pays: the success action runs at most once, when the
/// network that started this request's video reports it watched to the end; the fail action at most
/// once when no video started or it ended without a reward. Only one of the two ever runs.
/// </summary>
public sealed class RewardedRequest
{
    private readonly Action? success;
    private readonly Action? fail;

    public RewardedRequest(Action? success, Action? fail)
    {
        this.success = success;
        this.fail = fail;
    }

    /// <summary>The network showing its video; <see cref="AdsType.USE_ORDER"/> until one started it.</summary>
    public AdsType Network { get; internal set; } = AdsType.USE_ORDER;

    public bool Paid { get; private set; }

    public bool Failed { get; private set; }

    internal void Pay()
    {
        if (Paid || Failed) return;
        Paid = true;
        Run(success, "success");
    }

    internal void Fail()
    {
        if (Paid || Failed) return;
        Failed = true;
        Run(fail, "fail");
    }

    private static void Run(Action? action, string which)
    {
        try
        {
            action?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("The {0} action of a rewarded video failed: {1}", which, e);
        }
    }
}
