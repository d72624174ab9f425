/*
 * Opens the dialog that GameSceneRating builds and follows a press from the star to the rating
 * bar, on to the rater's two buttons and finally to what a choice leaves behind. The constructor
 * swaps in a recording link starter and analytics sink before it builds and shows the dialog, so
 * tests begin with it open and the bar's first report already given. Dispose undoes the static
 * sink and product name.
 */
using CityDrive.Game.content.scenes;
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.services;

/// <summary>The rating dialog as the game scene builds it: the stars, the two choices and what a choice leaves behind.</summary>
public sealed class RatingTests : ServicesTest
{
    private readonly RecordingStarter starter = new();
    private readonly RecordingAnalyticsEvents analytics = new();
    private readonly AppRater rater;
    private readonly RatingBar bar;
    private readonly UiToggle[] stars;
    private readonly List<int> reports = new();

    public RatingTests()
    {
        GameData.Load();
        PlatformServices.Device.Starter = starter;
        Analytics.Sink = analytics;
        AppInfo.ProductName = "CityDrive";
        rater = GameSceneRating.Build("support@example.org");
        bar = rater.ratingBar!;
        // Added before Show, so the report made on opening is recorded too; tests that count
        // reports clear the list first.
        bar.onRatingChanged.AddListener(reports.Add);
        // Inactive toggles are included because the dialog has not been shown yet.
        stars = bar.SceneObject.GetAllBelow<UiToggle>(includeInactive: true);
        rater.Show();
        Frames(20);
    }

    public override void Dispose()
    {
        Analytics.Sink = null!;
        AppInfo.Reset();
        base.Dispose();
    }

    private bool EmailShown => rater.emailButton!.SceneObject.LiveSelf;
    private bool StoreShown => rater.rateButton!.SceneObject.LiveSelf;
    private bool[] Lit => stars.Select(s => s.IsOn).ToArray();
    private int SavesLogged => Logged.Texts(LogLevel.Info).Count(t => t == "Saving started");

    private static void Press(UiToggle star) => star.Submit();

    /// <summary>
    /// The limits are 1 and 3: below 1 neither button shows, 1 and 2 give the mail, and 3 or more
    /// the store. The 6 matters because the bar reports it on opening.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, true)]
    [InlineData(5, false, true)]
    [InlineData(6, false, true)]
    public void A_poor_rating_offers_the_mail_a_good_one_the_store_and_none_neither(int rating, bool email, bool store)
    {
        rater.OnRatingChanged(rating);
        Assert.Equal((email, store), (EmailShown, StoreShown));
    }

    [Fact]
    public void The_bar_opens_on_its_default_of_5_reporting_6_with_every_star_lit_and_the_store_offered()
    {
        Assert.Equal(5, stars.Length);
        // The rating is a zero-based star index and the report is one more. The default of 5 lies
        // past the last index, 4, so all five stars light up and 6 is reported.
        Assert.Equal(5, bar.Rating);
        Assert.All(Lit, Assert.True);
        Assert.True(StoreShown);
        Assert.False(EmailShown);
        Assert.True(rater.mainUI!.IsShown);
    }

    [Fact]
    public void One_press_gives_one_report_and_lights_the_stars_up_to_it()
    {
        reports.Clear();
        Press(stars[1]);
        Assert.Equal(new[] { 2 }, reports);
        // The second star has index 1 and is reported as 2, which is still a poor rating; the
        // fourth is reported as 4 and brings up the store.
        Assert.Equal(1, bar.Rating);
        Assert.Equal(new[] { true, true, false, false, false }, Lit);
        Assert.True(EmailShown);
        Assert.False(StoreShown);

        // A press on a lit star keeps it lit (its own flip is undone), again with one report.
        Press(stars[3]);
        Press(stars[3]);
        Assert.Equal(new[] { 2, 4, 4 }, reports);
        Assert.Equal(new[] { true, true, true, true, false }, Lit);
        Assert.True(StoreShown);
        Assert.False(bar.changinRating);
    }

    [Fact]
    public void Cleaning_the_rating_turns_every_star_off_with_one_report_of_0_and_hides_both_choices()
    {
        reports.Clear();
        bar.CleanRating();
        Assert.Equal(new[] { 0 }, reports);
        // No star is index -1, and one more than that is the reported 0.
        Assert.Equal(-1, bar.Rating);
        Assert.All(Lit, Assert.False);
        Assert.False(EmailShown || StoreShown);
    }

    [Fact]
    public void Only_stars_that_are_on_when_the_bar_opens_count_in_their_order()
    {
        // The bar gathers its stars when it opens, so the dialog is closed and shown again for the
        // two switched-off stars to drop out.
        rater.Hide();
        Frames(20);
        stars[4].SceneObject.SetLive(false);
        stars[2].Enabled = false;
        reports.Clear();
        rater.Show();
        Frames(2);
        Assert.Equal(new[] { stars[0], stars[1], stars[3] }, bar.toggles);
        // With stars 2 and 4 of the array gone, this one moves up to index 2 and reports 3; the 6
        // before it comes from reopening.
        Press(stars[3]);
        Assert.Equal(new[] { 6, 3 }, reports);
    }

    [Fact]
    public void The_first_choice_marks_the_game_rated_and_saves_once_and_each_choice_is_reported_and_closes_the_dialog()
    {
        Press(stars[1]);
        rater.SendEmail();
        Frames(20);
        Assert.True(AppRater.Rated);
        Assert.Equal(1, SavesLogged);
        Assert.Contains("game_rated", File.ReadAllText(Path.Combine(Folder, "preferences.json")));
        Assert.False(rater.mainUI!.IsShown);

        rater.Show();
        Frames(20);
        Press(stars[3]);
        rater.OpenMarketPage();
        // The count stays at 1 because the game was already marked as rated by the mail choice.
        Assert.Equal(1, SavesLogged);
        Assert.Equal(1, GameData.GetInt(AppRater.RATED_KEY, 0));

        var scene = Engine.Scenes.ActiveScene.Name;
        // The event carries the zero-based index, not the reported number: the second star goes
        // out as 1 and the fourth as 3.
        Assert.Equal(new[] { (AppRater.EVENT_NAME, scene, (object)1), (AppRater.EVENT_NAME, scene, 3) },
            analytics.Events.Select(e => (e.Name, (string)e.Parameters["scene"], e.Parameters["stars"])));
        Assert.All(analytics.Events, e => Assert.Equal(new[] { "scene", "stars" }, e.Parameters.Keys.Order()));
    }

    /// <summary>
    /// An unencoded "&amp;" or "#" in the product name would end the subject early, so "Fast &amp;
    /// Loud #1+" must travel as "Fast%20%26%20Loud%20%231%2B".
    /// </summary>
    [Theory]
    [InlineData("support@example.org", "CityDrive", "1.2.3", "mailto:support@example.org?subject=CityDrive%20v1.2.3")]
    [InlineData("a@example.org", "Fast & Loud #1+", "2.0", "mailto:a@example.org?subject=Fast%20%26%20Loud%20%231%2B%20v2.0")]
    public void The_mail_link_carries_the_subject_as_one_encoded_value(string address, string product, string version, string link)
    {
        Assert.Equal(link, AppRater.MailLink(address, product, version));
        // The device's link check has to accept the link and hand it back unchanged, or the
        // encoding would be lost on the way to the mail program.
        Assert.True(DeviceServices.TryNormaliseLink(link, out var opened, out _));
        Assert.Equal(link, opened);
    }

    [Fact]
    public void The_mail_choice_hands_the_link_to_the_opener()
    {
        rater.SendEmail();
        var opened = Assert.Single(starter.Started);
        // The starter receives the link as its one argument, not split into pieces.
        Assert.Equal(new[] { AppRater.MailLink("support@example.org", "CityDrive", AppInfo.Version) }, opened);
    }

    [Fact]
    public void Without_an_address_or_a_store_link_nothing_opens_and_the_choice_still_counts()
    {
        // A single space counts as no address: a warning is logged and nothing opens, but the game
        // is still marked as rated and the event sent.
        rater.email = " ";
        rater.SendEmail();
        Assert.Empty(starter.Started);
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("No support address"));
        Assert.True(AppRater.Rated);
        Assert.Single(analytics.Events);

        // The committed settings hold no store link: the opener refuses it, the common end still runs.
        rater.Show();
        rater.OpenMarketPage();
        Assert.Empty(starter.Started);
        Assert.Equal(2, analytics.Events.Count);
        Assert.Equal(1, SavesLogged);
    }

    [Fact]
    public void A_failing_analytics_sink_does_not_keep_the_dialog_open()
    {
        Analytics.Sink = new ThrowingSink();
        rater.OpenMarketPage();
        Frames(20);
        // Closing the dialog and marking the game must not depend on the event getting through.
        Assert.False(rater.mainUI!.IsShown);
        Assert.True(AppRater.Rated);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("app_rater_click"));
    }

    private sealed class ThrowingSink : IAnalyticsSink
    {
        public void CustomEvent(string eventName, IReadOnlyDictionary<string, object> parameters) => throw new IOException("disk full");
    }
}
