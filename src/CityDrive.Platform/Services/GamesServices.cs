using CityDrive.Platform.Core;

namespace CityDrive.Platform.Services;

/// <summary>
/// The games services of the platform, as a local stand-in: sign-in of the local profile (answered on a
/// later frame), the signed-in user with the player's nickname as name and a generated avatar that
/// arrives a moment later, users and leaderboard scores (loaded on a later frame), the achievements and
/// leaderboards screens, and sign-out. Nothing is sent anywhere.
/// </summary>
public sealed class GamesServices
{
    private readonly string folder;
    private readonly ServiceFrameSystem frames;
    private readonly Dictionary<string, GameScore[]> scores = new(StringComparer.Ordinal);
    private GamesServicesCatalog? catalog;

    internal GamesServices(string folder, ServiceFrameSystem frames)
    {
        this.folder = folder;
        this.frames = frames;
    }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in user; none while signed out.</summary>
    public GamesUser? LocalUser { get; private set; }

    /// <summary>Where the local user's name comes from (the game hands in the player's nickname).</summary>
    public Func<string>? NameSource { get; set; }

    /// <summary>Test seam: false makes every sign-in answer "refused".</summary>
    public bool AcceptsSignIn { get; set; } = true;

    /// <summary>The screen shown over the game, if any.</summary>
    public GamesScreen OpenScreen { get; private set; }

    /// <summary>Raised when a screen opens or closes (with <see cref="GamesScreen.None"/>).</summary>
    public event Action<GamesScreen>? ScreenChanged;

    /// <summary>The achievements and leaderboards the screens list.</summary>
    public GamesServicesCatalog Catalog => catalog ??= GamesServicesCatalog.Load();

    /// <summary>Signs the local profile in; <paramref name="answer"/> hears the result on a later frame.</summary>
    public void Authenticate(Action<bool>? answer)
    {
        frames.Post(() =>
        {
            var result = SignIn();
            answer?.Invoke(result);
        });
    }

    /// <summary>Test seam: signs the local profile in at once, as a sign-in that already answered; false when it was refused.</summary>
    public bool SignInNow() => SignIn();

    public void SignOut()
    {
        IsAuthenticated = false;
        LocalUser = null;
        if (OpenScreen != GamesScreen.None) SetScreen(GamesScreen.None);
    }

    /// <summary>The users of <paramref name="ids"/> that are known here (only the local one), on a later frame.</summary>
    public void LoadUsers(IReadOnlyList<string> ids, Action<GamesUser[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var wanted = ids.ToArray();
        frames.Post(() =>
        {
            var user = LocalUser;
            callback(user != null && Array.IndexOf(wanted, user.Id) >= 0 ? new[] { user } : Array.Empty<GamesUser>());
        });
    }

    /// <summary>The scores of <paramref name="board"/>, best first, on a later frame; nothing is asked of a signed-out user.</summary>
    public void LoadScores(string board, Action<GameScore[]> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        frames.Post(() =>
        {
            if (!IsAuthenticated) return;
            callback(scores.TryGetValue(board, out var list) ? (GameScore[])list.Clone() : Array.Empty<GameScore>());
        });
    }

    /// <summary>Test seam: the scores a board hands back.</summary>
    public void SetScores(string board, params GameScore[] list) => scores[board] = list;

    public void ShowAchievements()
    {
        if (IsAuthenticated) SetScreen(GamesScreen.Achievements);
    }

    public void ShowLeaderboards()
    {
        if (IsAuthenticated) SetScreen(GamesScreen.Leaderboards);
    }

    public void CloseScreen()
    {
        if (OpenScreen != GamesScreen.None) SetScreen(GamesScreen.None);
    }

    private bool SignIn()
    {
        if (!AcceptsSignIn) return false;
        if (IsAuthenticated && LocalUser != null) return true;
        // The profile is one small local file read once per sign-in.
        if (!LocalProfile.TryLoadOrCreate(folder, out var id, out var email)) return false;
        var user = new GamesUser(id, email, "Player", NameSource);
        LocalUser = user;
        IsAuthenticated = true;
        frames.Post(() =>
        {
            if (ReferenceEquals(LocalUser, user)) user.Image = AvatarImage.Generate(user.Id);
        });
        return true;
    }

    private void SetScreen(GamesScreen screen)
    {
        OpenScreen = screen;
        try
        {
            ScreenChanged?.Invoke(screen);
        }
        catch (Exception e)
        {
            Log.Error("A games-services screen listener failed: {0}", e);
        }
    }
}
