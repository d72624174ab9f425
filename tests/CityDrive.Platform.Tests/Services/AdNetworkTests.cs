/*
 * Drives the Orvel, Tessan and Mirova ad networks and the placard that shows ads. Tests end a show
 * in one of two ways: they let the placard run, moving real time on with RealSeconds, or they set
 * the outcome on a network's Seam and step frames. Results arrive through callbacks and events, so
 * each test hooks its recorders up before the show and compares the recorded list afterwards. The
 * placard holds one ad at a time, so an ad must be closed or time out before the next can be
 * shown.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

public sealed class AdNetworkTests : ServicesTest
{
    private static AdNetworks Ads => PlatformServices.Ads;

    private static AdPlacardHost Placard => PlatformServices.Placard;

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_a_rewarded_video_pays_only_after_its_own()
    {
        var results = new List<OrvelShowResult>();
        Ads.Orvel.Show();
        var interstitial = Placard.Current!;
        Assert.Equal((AdKind.Interstitial, "OrvelAds", 5), (interstitial.Kind, interstitial.NetworkName, interstitial.SecondsLeft));
        // The countdown is 5 seconds: Close at 4.9 is ignored and leaves the ad open, and at 5.1
        // it works.
        RealSeconds(4.9);
        interstitial.Close();
        Assert.True(interstitial.IsOpen);
        RealSeconds(0.2);
        Assert.True(interstitial.CanClose);
        interstitial.Close();
        Assert.Equal(AdOutcome.Closed, interstitial.Outcome);
        Assert.False(Placard.IsShowing);

        Ads.Orvel.Show("rewardedVideo", new OrvelShowOptions { onResult = results.Add });
        // A rewarded video counts 15 seconds. Closing it early is allowed, unlike the
        // interstitial, but gives Skipped: 14.9 seconds pay nothing, 15.1 give Finished.
        RealSeconds(14.9);
        Placard.PressClose();
        Ads.Orvel.Show("rewardedVideo", new OrvelShowOptions { onResult = results.Add });
        RealSeconds(15.1);
        Placard.PressClose();
        Assert.Equal(new[] { OrvelShowResult.Skipped, OrvelShowResult.Finished }, results);
        // The interstitial counts as a show but not as a rewarded one, hence 3 and 2. The skipped
        // video counts in both.
        Assert.Equal((3, 2), (Ads.Orvel.Seam.ShowCount, Ads.Orvel.Seam.RewardedShowCount));
    }

    [Fact]
    public void A_placard_runs_on_real_time_while_game_time_stands_still_and_times_out_after_30_seconds()
    {
        var results = new List<OrvelShowResult>();
        Engine.Time.Scale = 0f;
        Ads.Orvel.Show("rewardedVideo", new OrvelShowOptions { onResult = results.Add });
        // No one presses close here. The 15 second countdown has long run out by 29.8, yet the ad
        // stays up until 30 seconds have passed and then ends without a reward.
        RealSeconds(29.8);
        Assert.True(Placard.IsShowing);
        RealSeconds(0.3);
        Assert.False(Placard.IsShowing);
        Assert.Equal(new[] { OrvelShowResult.Failed }, results); // timed out: no reward
        Assert.Equal(0f, Engine.Time.Time);
    }

    [Fact]
    public void The_keys_press_the_close_button_and_a_second_ad_waits_for_the_first()
    {
        Ads.Orvel.Show();
        var first = Placard.Current;
        var results = new List<OrvelShowResult>();
        Ads.Orvel.Show("rewardedVideo", new OrvelShowOptions { onResult = results.Add });
        // The second ad is refused, not queued: Failed arrives inside the Show call, before any
        // frame, and the first ad keeps the placard.
        Assert.Equal(new[] { OrvelShowResult.Failed }, results);
        Assert.Same(first, Placard.Current);
        Assert.False(Ads.Orvel.IsReady());

        // While it is open no one else sees a key.
        Engine.Keyboard.Press(Key.W);
        Frames();
        Assert.False(Engine.Keyboard.IsHeld(Key.W));
        Assert.False(Engine.Keyboard.WentDown(Key.W));

        RealSeconds(5.1);
        Engine.Keyboard.Press(Key.Enter);
        // This frame hands Enter to the placard, which closes. The key must not reach the game in
        // the same frame, or closing an ad would also trigger a game action; the game gets its
        // keys on the next frame, where W, never released, reads as held.
        Frames();
        Assert.False(Placard.IsShowing);
        Assert.Equal(AdOutcome.Closed, first!.Outcome);
        Assert.False(Engine.Keyboard.WentDown(Key.Enter));
        Frames();
        Assert.True(Engine.Keyboard.IsHeld(Key.W)); // the game has its keys back
    }

    /// <summary>
    /// RewardGranted is raised for each of these outcomes, with success true only for Finished, and
    /// comes before AdClosed. A listener must therefore read the flag and not take the event itself
    /// as a reward.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Finished, true)]
    [InlineData(AdOutcome.Skipped, false)]
    [InlineData(AdOutcome.Closed, false)]
    [InlineData(AdOutcome.Failed, false)]
    [InlineData(AdOutcome.TimedOut, false)]
    public void The_zone_network_reports_the_reward_of_its_rewarded_zone_then_the_close(AdOutcome outcome, bool rewarded)
    {
        var tessan = Ads.Tessan;
        var events = new List<string>();
        TessanAd? delivered = null;
        tessan.ConfigurationCompleted += zones => events.Add("configured " + string.Join(",", zones));
        tessan.AdDelivered += ad => delivered = ad;
        tessan.RewardGranted += (zone, success, _, _) => events.Add($"reward {zone} {success}");
        tessan.AdClosed += ad => events.Add("closed " + ad.ZoneId);
        // Only z_rew is named as a rewarded zone; that is what makes its delivered ad carry
        // Rewarded.
        var options = new TessanAppOptions { orientation = AdOrientation.Landscape, rewardedZones = { "z_rew" } };
        tessan.Configure("app", options, new[] { "z_int", "z_rew" });
        Frames();
        tessan.RequestAd("z_rew");
        tessan.RequestAd("z_rew"); // one request per zone at a time
        Frames();
        Assert.True(delivered is { ZoneId: "z_rew", Rewarded: true });

        tessan.Seam.Outcome = outcome;
        Assert.True(tessan.Show(delivered!));
        // A delivered ad is good for one show. The second call returns false and adds nothing to
        // ShowCount.
        Assert.False(tessan.Show(delivered!));
        Frames();

        Assert.Equal(new[] { "configured z_int,z_rew", $"reward z_rew {rewarded}", "closed z_rew" }, events);
        Assert.Equal(1, tessan.Seam.ShowCount);
    }

    [Fact]
    public void The_zone_network_fails_requests_for_unknown_or_empty_zones_and_without_fill()
    {
        var tessan = Ads.Tessan;
        var failed = new List<string>();
        var delivered = new List<TessanAd>();
        tessan.RequestFailed += failed.Add;
        tessan.AdDelivered += delivered.Add;
        // The empty zone is refused even though it is in the configured list; "elsewhere" is
        // refused because it is not.
        tessan.Configure("", new TessanAppOptions(), new[] { "", "z_int" });
        tessan.RequestAd("");
        tessan.RequestAd("elsewhere");
        Frames();
        tessan.Seam.Fills = false;
        tessan.RequestAd("z_int");
        Frames();
        tessan.Seam.Fills = true;
        // The same zone that just failed for want of fill delivers now, so a failed request
        // doesn't block later ones.
        tessan.RequestAd("z_int");
        Frames();

        Assert.Equal(new[] { "", "elsewhere", "z_int" }, failed);
        var ad = Assert.Single(delivered);
        Assert.False(ad.Rewarded);
        var expiring = new List<TessanAd>();
        tessan.AdExpiring += expiring.Add;
        // Expiring reports the ad to AdExpiring and uses it up: Show refuses it afterwards.
        tessan.Expire(ad);
        Assert.Equal(new[] { ad }, expiring);
        Assert.False(tessan.Show(ad));
    }

    /// <summary>
    /// The expected events are joined with a bar in the order they are raised: completion with its
    /// amount first, then dismissal. Skipped and timed out videos give the dismissal alone.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.Finished, "completed Default 1|dismissed Default")]
    [InlineData(AdOutcome.Skipped, "dismissed Default")]
    [InlineData(AdOutcome.TimedOut, "dismissed Default")]
    public void The_video_network_reports_completion_only_for_a_video_watched_to_the_end_and_always_the_dismissal(AdOutcome outcome, string expected)
    {
        var mirova = Ads.Mirova;
        var events = new List<string>();
        var started = false;
        mirova.Initialized += ok => started = ok;
        mirova.RewardedVideoCompleted += (location, amount) => events.Add($"completed {location} {amount}");
        mirova.RewardedVideoDismissed += location => events.Add("dismissed " + location);
        mirova.Start();
        // Start only begins the work; IsInitialized stays false inside the call and Initialized is
        // raised once frames have run.
        Assert.False(mirova.IsInitialized);
        Frames();
        Assert.True(started);

        mirova.ShowRewardedVideo(MirovaAdNetwork.DefaultLocation); // nothing cached: nothing happens
        Assert.False(Placard.IsShowing);
        mirova.CacheRewardedVideo(MirovaAdNetwork.DefaultLocation);
        Frames();
        Assert.True(mirova.HasRewardedVideo(MirovaAdNetwork.DefaultLocation));
        mirova.Seam.Outcome = outcome;
        mirova.ShowRewardedVideo(MirovaAdNetwork.DefaultLocation);
        Frames();

        Assert.Equal(expected.Split('|'), events);
        // The show used up the cached video. The network asks for the next one itself, and these
        // frames let it arrive.
        Frames();
        Assert.True(mirova.HasRewardedVideo(MirovaAdNetwork.DefaultLocation)); // cached again after the show
    }

    [Fact]
    public void The_video_network_reports_a_failed_load_for_an_interstitial_it_does_not_hold()
    {
        var mirova = Ads.Mirova;
        var events = new List<string>();
        mirova.InterstitialClosed += l => events.Add("closed");
        mirova.InterstitialLoadFailed += l => events.Add("failed");
        // Nothing is cached yet, so this raises InterstitialLoadFailed and not InterstitialClosed.
        // After the cache call below, the same show ends in a close.
        mirova.ShowInterstitial(MirovaAdNetwork.DefaultLocation);
        Frames();
        mirova.CacheInterstitial(MirovaAdNetwork.DefaultLocation);
        Frames();
        mirova.Seam.Outcome = AdOutcome.Closed;
        mirova.ShowInterstitial(MirovaAdNetwork.DefaultLocation);
        Frames();
        Assert.Equal(new[] { "failed", "closed" }, events);
    }

    [Fact]
    public void The_engine_ads_service_needs_a_project_or_an_initialisation_and_a_placement()
    {
        var orvel = Ads.Orvel;
        // Ready from the start, without Initialize, while a project is configured. With that
        // turned off, only Initialize with a non-empty id makes it ready again.
        Assert.True(orvel.IsReady());
        orvel.ProjectConfigured = false;
        Assert.False(orvel.IsReady("rewardedVideo"));
        orvel.Initialize("", false);
        Assert.False(orvel.IsInitialized);
        orvel.Initialize("project", true);
        Assert.True(orvel.IsReady("rewardedVideo"));
        // An empty placement is not the same as none: IsReady() with no argument was true above,
        // while an empty name is refused even after initialisation.
        Assert.False(orvel.IsReady(""));
        orvel.Seam.Fills = false;
        Assert.False(orvel.IsReady());
    }
}
