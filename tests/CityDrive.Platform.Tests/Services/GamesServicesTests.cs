/*
 * Checks the games service that signs a player in from a profile file in the data folder and
 * serves the user, avatar, scores, screens and catalogue. Answers are posted and arrive on a later
 * frame, so tests make a call, step Frames and only then look at the result; SignIn wraps that
 * path. Tests that need a certain user write the profile file before signing in, while the others
 * let the service make one.
 */
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Platform.Tests.Services;

public sealed class GamesServicesTests : ServicesTest
{
    private static GamesServices Games => PlatformServices.GamesServices;

    /// <summary>
    /// Gives true or false as answered, or null if no answer came within the frames stepped, which
    /// keeps a refusal apart from silence.
    /// </summary>
    private bool? SignIn()
    {
        bool? answer = null;
        Games.Authenticate(result => answer = result);
        Assert.Null(answer); // never inside the call
        Frames();
        return answer;
    }

    [Fact]
    public void The_first_sign_in_answers_on_a_later_frame_and_makes_a_profile_that_the_next_run_keeps()
    {
        Frames(); // a frame in progress must not answer the same frame either
        bool? answer = null;
        Games.Authenticate(r => answer = r);
        Assert.False(Games.IsAuthenticated);
        Frames();
        Assert.True(answer);
        Assert.True(Games.IsAuthenticated);

        var profile = File.ReadAllText(Data.File(LocalProfile.FileName));
        var id = Games.LocalUser!.Id;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(id, profile);
        Assert.DoesNotContain("email", profile);
        Assert.Null(Games.LocalUser.Email);

        // Starting the services again on the same folder plays the next run: what was in memory is
        // gone, so the same id can only come from the file.
        PlatformServices.Reset(Data.Path);
        Assert.True(SignIn());
        Assert.Equal(id, Games.LocalUser!.Id);
    }

    [Fact]
    public void The_user_takes_the_nickname_and_the_avatar_arrives_a_frame_after_the_sign_in()
    {
        var nickname = "Racer";
        // The source is asked whenever Name is read, not once at sign-in: changing the captured
        // variable is enough to change the user's name below.
        Games.NameSource = () => nickname;
        Assert.True(SignIn());
        var user = Games.LocalUser!;
        // The frames inside SignIn bring the answer but not yet the avatar; code that shows the
        // user must cope with a null Image until the next step.
        Assert.Null(user.Image);
        Assert.Equal("Racer", user.Name);
        nickname = "Driver";
        Assert.Equal("Driver", user.Name);

        Frames();
        Assert.NotNull(user.Image);
        Assert.Equal(64, user.Image!.Width);
        Assert.Equal(64 * 64 * 4, user.Image.Pixels.Length);
        // The same id draws the same face on every run.
        Assert.Equal(AvatarImage.Generate(user.Id).Pixels, user.Image.Pixels);
    }

    [Fact]
    public void A_profile_with_an_email_signs_in_with_it_and_the_email_is_never_logged()
    {
        const string email = "someone@example.org";
        // A profile the service makes has no email, so this one is planted. The calls after the
        // sign-in take the service through several actions before the log is searched for the
        // address.
        File.WriteAllText(Data.File(LocalProfile.FileName), "{\"id\":\"abc-123\",\"email\":\"" + email + "\"}");
        Games.SetScores("board", new GameScore("abc-123", 1, 5, "5", new DateTime(2020, 1, 1)));

        Assert.True(SignIn());
        Assert.Equal("abc-123", Games.LocalUser!.Id);
        Assert.Equal(email, Games.LocalUser.Email);
        Games.LoadScores("board", _ => { });
        Games.ShowAchievements();
        Games.SignOut();
        Frames(3);

        Assert.DoesNotContain(Logged, l => l.Text.Contains(email, StringComparison.Ordinal));
        Assert.DoesNotContain(email, Games.LocalUser?.ToString() ?? "");
    }

    /// <summary>
    /// The cases differ in what is wrong: no JSON, an array instead of an object, a missing id, an
    /// id with path characters and an empty id.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"email\":\"a@b.c\"}")]
    [InlineData("{\"id\":\"../../etc\"}")]
    [InlineData("{\"id\":\"\"}")]
    public void An_unreadable_profile_is_set_aside_without_its_content_in_the_log_and_a_new_one_is_made(string text)
    {
        File.WriteAllText(Data.File(LocalProfile.FileName), text);

        Assert.True(SignIn());

        // The bad file is kept whole under a new name, so nothing of the player's is lost, and the
        // sign-in still succeeds with a fresh id. The log names the file only, because its text
        // may hold an email.
        var aside = Directory.GetFiles(Data.Path, LocalProfile.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        Assert.Matches("^[0-9a-f]{32}$", Games.LocalUser!.Id);
        var error = Assert.Single(Lines(LogLevel.Error));
        Assert.Contains(LocalProfile.FileName, error);
        Assert.DoesNotContain(text, error);
    }

    [Fact]
    public void A_refused_sign_in_answers_false_and_signed_out_calls_never_answer()
    {
        Games.AcceptsSignIn = false;
        Assert.False(SignIn());
        Assert.False(Games.IsAuthenticated);
        Assert.False(File.Exists(Data.File(LocalProfile.FileName)));

        var called = false;
        // The board is given a score first, so the silence below comes from being signed out and
        // not from an empty board.
        Games.SetScores("board", new GameScore("x", 1, 1, "1", DateTime.UnixEpoch));
        Games.LoadScores("board", _ => called = true);
        Games.ShowLeaderboards();
        Frames(3);
        Assert.False(called);
        Assert.Equal(GamesScreen.None, Games.OpenScreen);
    }

    [Fact]
    public void Signed_in_scores_and_users_load_on_a_later_frame_and_the_screens_open_and_close()
    {
        Assert.True(SignIn());
        var me = Games.LocalUser!.Id;
        var scores = new[] { new GameScore("other", 1, 900, "9.00", DateTime.UnixEpoch), new GameScore(me, 2, 500, "5.00", DateTime.UnixEpoch) };
        Games.SetScores("board_max_speed", scores);
        GameScore[]? loaded = null;
        GamesUser[]? users = null;
        Games.LoadScores("board_max_speed", s => loaded = s);
        Games.LoadUsers(new[] { "other", me }, u => users = u);
        Assert.Null(loaded);
        Frames();
        Assert.Equal(scores, loaded);
        // Only the local user is known. An unknown id is left out of the result, even though
        // "other" has a score, so the array can be shorter than the list asked for.
        Assert.Equal(new[] { me }, users!.Select(u => u.Id));

        var screens = new List<GamesScreen>();
        Games.ScreenChanged += screens.Add;
        Games.ShowAchievements();
        Games.ShowLeaderboards();
        Games.CloseScreen();
        // Opening a second screen replaces the first without a None between them; only closing
        // reports None.
        Assert.Equal(new[] { GamesScreen.Achievements, GamesScreen.Leaderboards, GamesScreen.None }, screens);
    }

    [Fact]
    public void The_catalogue_lists_the_committed_achievements_and_leaderboards()
    {
        var catalog = Games.Catalog;
        Assert.NotEmpty(catalog.achievements);
        Assert.NotEmpty(catalog.leaderboards);
        Assert.All(catalog.achievements.Concat(catalog.leaderboards), e =>
        {
            Assert.False(string.IsNullOrWhiteSpace(e.id));
            Assert.False(string.IsNullOrWhiteSpace(e.title));
        });
        Assert.Contains(catalog.leaderboards, b => b.id == "board_max_speed");
    }

    [Fact]
    public void Answers_posted_before_an_engine_reset_are_dropped()
    {
        bool? answer = null;
        Games.Authenticate(r => answer = r);
        // The reset falls between the call and the frame that would answer it. The answer stays
        // null, neither true nor false, so a callback from before a reset can't run after it.
        Engine.Reset();
        Frames(2);
        Assert.Null(answer);
    }
}
