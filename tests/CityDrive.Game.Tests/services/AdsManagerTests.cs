/*
 * Drives the ads manager and AdsShower against simulated ad networks and checks which ad opens,
 * when the interval between ads runs out, and whether a reward request is paid or failed. Start
 * installs the settings and a scripted ad outcome, makes the manager and lets frames pass until
 * its caches are filled; a test then asks for ads and moves time on with Frames and Seconds.
 * Opened ads are recorded in shown through the placard's event. Scripted outcomes arrive on later
 * frames, so a request is still pending until frames have passed.
 */
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.Tests.services;

public sealed class AdsManagerTests : ServicesTest
{
    /// <summary>
    /// Names of the ads opened so far, in order, with " rewarded" added for videos. The names match
    /// those of AdsType, which lets tests build expectations from enum values.
    /// </summary>
    private readonly List<string> shown = new();

    public AdsManagerTests() => PlatformServices.Placard.Opened += p => shown.Add(p.NetworkName + (p.Kind == AdKind.Rewarded ? " rewarded" : ""));

    private static AdNetworks Ads => PlatformServices.Ads;

    /// <summary>
    /// An empty order leaves the default AdsShowOrder in place. Google Play and Amazon get the same
    /// config, so a test can switch market to Amazon and still have zone ids.
    /// </summary>
    private static AdsSettingsV2 Settings(float delay = 1f, params AdsType[] order)
    {
        var settings = new AdsSettingsV2 { delayBetweenAds = delay, loggingEnabled = true };
        settings.googlePlayConfig = new AdsSettingsV2.TessanConfig { appId = "app", zone = "zone_int", zoneV4VC = "zone_rew" };
        settings.amazonConfig = settings.googlePlayConfig;
        if (order.Length > 0) settings.AdsShowOrder = order.ToList();
        return settings;
    }

    /// <summary>The manager with every network set up and its caches filled; each ad ends as <paramref name="outcome"/> says.</summary>
    private static AdsManagerV2 Start(AdsSettingsV2 settings, AdOutcome? outcome = AdOutcome.Closed)
    {
        // Settings and network behaviour go in before the manager exists, because its caches fill
        // in the frames that follow. A null outcome leaves an ad open until the test closes it or
        // reports on it.
        AdsSettingsV2.ResetForTests(settings);
        Ads.SetAll(true, outcome);
        var manager = AdsManagerV2.CreateManager();
        Frames(5);
        Assert.NotNull(manager.TessanAd);
        return manager;
    }

    /// <summary>
    /// Makes one network unable to show. Tessan's ready ads are held by the manager and have to be
    /// dropped there; Mirova's are used up by showing them. Those shows land in shown too, and they
    /// need a scripted outcome that ends an ad by itself.
    /// </summary>
    private static void MakeUnavailable(AdsManagerV2 manager, AdsType network)
    {
        switch (network)
        {
            case AdsType.OrvelAds: Ads.Orvel.Seam.Fills = false; break;
            case AdsType.Tessan:
                manager.TessanAd = null;
                manager.TessanRewardAd = null;
                Ads.Tessan.Seam.Fills = false;
                break;
            case AdsType.Mirova:
                // Use up what it has cached, and let nothing new arrive.
                Ads.Mirova.Seam.Fills = false;
                Ads.Mirova.ShowInterstitial(MirovaAdNetwork.DefaultLocation);
                Frames(2);
                Ads.Mirova.ShowRewardedVideo(MirovaAdNetwork.DefaultLocation);
                Frames(2);
                break;
        }
    }

    /// <summary>
    /// Counts over the whole test, so later expectations include earlier refusals.
    /// </summary>
    private int Refusals() => Lines(LogLevel.Error).Count(l => l.Contains("Time to show ad is"));

    [Fact]
    public void Ordered_interstitials_advance_the_rotation_by_two_entries_each()
    {
        // With three networks in the order, the index goes 0, 2, 4 wrapped to 1, then 3 wrapped to
        // 0.
        var manager = Start(Settings());
        for (var i = 0; i < 4; i++)
        {
            Assert.True(manager.ShowAd(AdsType.USE_ORDER, false));
            Seconds(1.2); // the ad ends on the next frame and the interval runs out
        }
        Assert.Equal(new[] { "OrvelAds", "Mirova", "Tessan", "OrvelAds" }, shown);
    }

    /// <summary>
    /// A row gives the network asked first, those made unavailable, the one expected to show (null
    /// for none) and whether the ad is rewarded. The rows spell out three chains: OrvelAds, Tessan,
    /// Mirova; Tessan, OrvelAds, Mirova; and Mirova, OrvelAds, Tessan.
    /// </summary>
    public static TheoryData<AdsType, AdsType[], AdsType?, bool> Fallbacks()
    {
        var data = new TheoryData<AdsType, AdsType[], AdsType?, bool>();
        foreach (var rewarded in new[] { false, true })
        {
            data.Add(AdsType.OrvelAds, new AdsType[0], AdsType.OrvelAds, rewarded);
            data.Add(AdsType.OrvelAds, new[] { AdsType.OrvelAds }, AdsType.Tessan, rewarded);
            data.Add(AdsType.OrvelAds, new[] { AdsType.OrvelAds, AdsType.Tessan }, AdsType.Mirova, rewarded);
            data.Add(AdsType.Tessan, new AdsType[0], AdsType.Tessan, rewarded);
            data.Add(AdsType.Tessan, new[] { AdsType.Tessan }, AdsType.OrvelAds, rewarded);
            data.Add(AdsType.Tessan, new[] { AdsType.Tessan, AdsType.OrvelAds }, AdsType.Mirova, rewarded);
            data.Add(AdsType.Mirova, new AdsType[0], AdsType.Mirova, rewarded);
            data.Add(AdsType.Mirova, new[] { AdsType.Mirova }, AdsType.OrvelAds, rewarded);
            data.Add(AdsType.Mirova, new[] { AdsType.Mirova, AdsType.OrvelAds }, AdsType.Tessan, rewarded);
            data.Add(AdsType.Mirova, new[] { AdsType.Mirova, AdsType.OrvelAds, AdsType.Tessan }, null, rewarded);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Each_network_falls_back_in_its_own_order_and_a_network_that_is_not_ready_is_not_counted(
        AdsType first, AdsType[] unavailable, AdsType? expected, bool rewarded)
    {
        var manager = Start(Settings(90f, first));
        foreach (var network in unavailable) MakeUnavailable(manager, network);
        // Using up Mirova's cache opens ads that are not part of the result.
        shown.Clear();

        var result = rewarded ? manager.ShowRewardedVideo(AdsType.USE_ORDER) : manager.ShowAd(AdsType.USE_ORDER, false);

        Assert.Equal(expected != null, result);
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected + (rewarded ? " rewarded" : "") }, shown);
        if (expected == null) Assert.True(manager.adsTimerReady); // nothing shown, nothing reset
    }

    [Fact]
    public void The_interval_runs_on_scaled_time_and_ignoring_it_still_obeys_it_for_each_network_tried()
    {
        var manager = Start(Settings(90f));
        Assert.True(manager.ShowAd(AdsType.USE_ORDER, false));
        Frames();
        Assert.False(manager.adsTimerReady);
        Assert.Equal(2, manager.currentAdTypeIndex);

        // A named network is tried alone, hence one refusal.
        Assert.False(manager.ShowAd(AdsType.Tessan, false));
        Assert.Equal(1, Refusals());
        Assert.False(manager.ShowAd(AdsType.USE_ORDER, true));
        Assert.Equal(4, Refusals()); // one refusal per network of the fallback order

        // With time scaled to 0, 120 seconds pass without using up any of the 90. At normal scale
        // 89 are still too few, and 1.1 more complete the interval.
        Engine.Time.Scale = 0f;
        Seconds(120);
        Assert.False(manager.adsTimerReady);
        Engine.Time.Scale = 1f;
        Seconds(89);
        Assert.False(manager.adsTimerReady);
        Seconds(1.1);
        Assert.True(manager.adsTimerReady);

        // Ignoring the timer, an ordered interstitial advances the rotation by one and restarts the interval.
        Assert.True(manager.ShowAd(AdsType.USE_ORDER, true));
        // Index 2 plus 1 wraps to 0. That Mirova, at index 2, was the one shown means the refused
        // calls did not move the rotation.
        Assert.Equal(0, manager.currentAdTypeIndex);
        Assert.False(manager.adsTimerReady);
        Assert.Equal(new[] { "OrvelAds", "Mirova" }, shown);
    }

    [Fact]
    public void A_rewarded_video_never_waits_for_the_interval_and_one_from_the_zone_network_restarts_it()
    {
        var manager = Start(Settings(90f, AdsType.Tessan), AdOutcome.Finished);
        Assert.True(manager.ShowAd(AdsType.USE_ORDER, false));
        Frames();
        Seconds(90.5);
        Assert.True(manager.adsTimerReady);
        Assert.True(manager.ShowRewardedVideo(AdsType.Tessan));
        // The interval restarts as the video opens, before a frame has passed. The Frames call
        // below lets that video end before the next is asked for.
        Assert.False(manager.adsTimerReady);
        Frames();
        Assert.True(manager.ShowRewardedVideo(AdsType.OrvelAds)); // inside the interval
        Assert.Equal(new[] { "Tessan", "Tessan rewarded", "OrvelAds rewarded" }, shown);
    }

    [Theory]
    [InlineData(AdsType.OrvelAds)]
    [InlineData(AdsType.Tessan)]
    [InlineData(AdsType.Mirova)]
    public void A_video_watched_to_the_end_pays_its_request_once_after_the_video(AdsType first)
    {
        var manager = Start(Settings(1f, first), AdOutcome.Finished);
        var paid = 0;
        var failed = 0;
        var watched = 0;
        AdsManagerV2.onRewardWatched += () => watched++;

        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, () => paid++, () => failed++);
        // The video has opened but not ended, so nothing may be paid yet.
        Assert.Equal(0, paid);
        Frames(3);

        Assert.Equal((1, 0, 1), (paid, failed, watched));
        Assert.Null(manager.PendingReward);
        Assert.Equal(new[] { first + " rewarded" }, shown);
    }

    /// <summary>
    /// Closed is among the outcomes: closing a rewarded video does not by itself earn the reward.
    /// </summary>
    public static TheoryData<AdsType, AdOutcome> EndingsWithoutReward()
    {
        var data = new TheoryData<AdsType, AdOutcome>();
        foreach (var network in new[] { AdsType.OrvelAds, AdsType.Tessan, AdsType.Mirova })
            foreach (var outcome in new[] { AdOutcome.Skipped, AdOutcome.Failed, AdOutcome.Closed, AdOutcome.TimedOut })
                data.Add(network, outcome);
        return data;
    }

    [Theory]
    [MemberData(nameof(EndingsWithoutReward))]
    public void a_video_ending_without_a_reward_runs_the_fail_action_once_and_a_late_report_pays_nothing(AdsType network, AdOutcome outcome)
    {
        var manager = Start(Settings(1f, network), outcome);
        var paid = 0;
        var failed = 0;
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, () => paid++, () => failed++);
        // The request waits in PendingReward while the video runs; the ending clears it and runs
        // the fail action.
        Assert.NotNull(manager.PendingReward);
        Assert.Equal(0, failed);
        Frames(3);
        Assert.Null(manager.PendingReward);
        Assert.Equal((0, 1), (paid, failed));

        // The same network reports a completion after all: it matches no request.
        switch (network)
        {
            // The networks report through different routes. With PendingReward already empty, the
            // report must end in a warning and no payment.
            case AdsType.OrvelAds: manager.HandleShowResult(OrvelShowResult.Finished); break;
            case AdsType.Tessan: Ads.Tessan.ReportReward("zone_rew", true); break;
            case AdsType.Mirova: Ads.Mirova.ReportCompletion(MirovaAdNetwork.DefaultLocation); break;
        }
        Frames(3);
        Assert.Equal((0, 1), (paid, failed));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("nothing is paid"));
    }

    [Fact]
    public void The_fail_action_runs_at_once_only_when_no_network_could_start_a_video()
    {
        var manager = Start(Settings(1f));
        foreach (var network in new[] { AdsType.OrvelAds, AdsType.Tessan, AdsType.Mirova }) MakeUnavailable(manager, network);
        var paid = 0;
        var failed = 0;

        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, () => paid++, () => failed++);
        // No Frames call comes between: with no video started there is no ending to wait for, so
        // the action runs within the call.
        Assert.Equal(1, failed);
        // A request may come without a fail action; failed stays at 1.
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, () => paid++, null);
        Frames(3);
        Assert.Equal((0, 1), (paid, failed));
        Assert.Null(manager.PendingReward);
    }

    [Fact]
    public void A_second_request_while_a_video_is_on_screen_fails_and_the_first_is_still_paid_alone()
    {
        var manager = Start(Settings(1f, AdsType.Mirova), outcome: null);
        var paid = new List<string>();
        var failed = new List<string>();
        // The string is handed back to whichever action runs, so paid and failed show which
        // request was settled.
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, "canister", paid.Add, failed.Add);
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, "car", paid.Add, failed.Add);
        Assert.Equal(new[] { "car" }, failed);

        Seconds(15.2);
        PlatformServices.Placard.PressClose();
        Assert.Equal(new[] { "canister" }, paid);
        // A completion reported after payment finds no request, so canister is not paid twice.
        Ads.Mirova.ReportCompletion(MirovaAdNetwork.DefaultLocation);
        Assert.Equal(new[] { "canister" }, paid);
        Assert.Null(manager.PendingReward);
    }

    [Fact]
    public void The_zone_network_pays_only_for_its_rewarded_zone()
    {
        var manager = Start(Settings(1f, AdsType.Tessan), outcome: null);
        var paid = 0;
        AdsShower.ShowRewardedAd(AdsType.Tessan, () => paid++, null);
        // A successful report for the interstitial zone neither pays nor drops the request, which
        // is then paid by the report for the rewarded zone.
        Ads.Tessan.ReportReward("zone_int", true);
        Assert.Equal(0, paid);
        Assert.NotNull(manager.PendingReward);
        Ads.Tessan.ReportReward("zone_rew", true);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void An_amazon_build_never_uses_the_engine_ads_service()
    {
        var settings = Settings(1f, AdsType.OrvelAds);
        settings.market = AdsMarket.Amazon;
        var manager = Start(settings);
        // OrvelAds is the only entry in the order, yet on Amazon the fallback moves on to Tessan.
        // Asked for by name, OrvelAds gives false and no other network is shown.
        Assert.True(manager.ShowAd(AdsType.USE_ORDER, false));
        Frames(2);
        Assert.True(manager.ShowRewardedVideo(AdsType.OrvelAds) == false);
        Assert.Equal(new[] { "Tessan" }, shown);
        Assert.Equal(0, Ads.Orvel.Seam.ShowCount);
    }

    [Fact]
    public void The_manager_is_made_once_on_its_own_kept_object_and_callers_make_it_when_missing()
    {
        AdsSettingsV2.ResetForTests(Settings());
        AdsShower.ShowAd(AdsType.USE_ORDER, true);
        var manager = AdsManagerV2.Instance;
        Assert.NotNull(manager);
        Assert.Equal(AdsManagerV2.OBJECT_NAME, manager!.SceneObject.Name);
        Assert.Same(Engine.Scenes.PersistentScene, manager.SceneObject.Scene);
        Assert.NotNull(manager.SceneObject.Get<MirovaAdClient>());

        // With a manager already in place, CreateManager returns one whose object is destroyed, so
        // code that needs the live manager has to take Instance.
        var second = AdsManagerV2.CreateManager();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(manager, AdsManagerV2.Instance);
        AdsShower.ShowRewardedAd(AdsType.USE_ORDER, null, null);
        Assert.Same(manager, AdsManagerV2.Instance);
    }

    [Theory]
    [InlineData(AdsShower.AdShowType.AT_START, new[] { 30 })]
    [InlineData(AdsShower.AdShowType.PERIODICALLY, new[] { 30, 90, 150 })]
    [InlineData(AdsShower.AdShowType.MANUALLY, new int[0])]
    public void A_scene_shower_shows_at_start_periodically_or_never(AdsShower.AdShowType type, int[] seconds)
    {
        Start(Settings(1f));
        var at = new List<int>();
        // startTime is read when an ad opens, not when this handler is added, so setting it
        // further down, before SetLive, is early enough. Rounding absorbs the fraction of a second
        // by which an ad misses the whole second.
        PlatformServices.Placard.Opened += _ => at.Add((int)Math.Round(Engine.Time.Time - startTime));
        var shower = SceneObject.CreateTemplate("shower").Attach<AdsShower>();
        shower.type = type;
        shower.SceneObject.MoveToScene();
        startTime = Engine.Time.Time;
        shower.SceneObject.SetLive(true);
        Assert.Same(shower, AdsShower.Instance);

        Seconds(160);
        Assert.Equal(seconds, at);
        shower.SceneObject.SetLive(false);
        Assert.Null(AdsShower.Instance);
        // Longer than the 60 seconds between periodic ads, so a shower still running would add
        // another entry.
        Seconds(70);
        Assert.Equal(seconds, at);
    }

    private float startTime;
}
