using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;

namespace CityDrive.Game.services;

/// <summary>
/// The one front of the games services, kept across scenes: it starts the sign-in and announces its
/// start and result, answers whether the player is signed in, opens the screens and loads scores.
/// Score, progress and achievement reports convert their units, test the sign-in and send nothing.
/// </summary>
public class SocialInstance : SocialBehaviour
{
    public delegate void AuthDelegate();

    public delegate void AuthResultDelegate(bool success);

    private static readonly HubHandlers<AuthDelegate> authentificationStart = new();
    private static readonly HubHandlers<AuthResultDelegate> authResult = new();

    /// <summary>The registered front; none before one woke.</summary>
    public static SocialInstance? Instance { get; private set; }

    /// <summary>Whether the platform's local user is signed in; always asks the platform.</summary>
    public static bool Authentificated => PlatformServices.GamesServices.IsAuthenticated;

    /// <summary>A sign-in attempt started.</summary>
    public static event AuthDelegate onAuthentificationStart
    {
        add => authentificationStart.Add(value);
        remove => authentificationStart.Remove(value);
    }

    /// <summary>The sign-in attempt ended with this result.</summary>
    public static event AuthResultDelegate onAuthResult
    {
        add => authResult.Add(value);
        remove => authResult.Remove(value);
    }

    protected override void OnWake()
    {
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossLoads();
        // The games services call the player by the nickname of the save.
        PlatformServices.GamesServices.NameSource = static () => GameState.Nickname;
        GamesServicesScreen.Ensure();
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    public override void Connect()
    {
        var start = authentificationStart.Current;
        for (var i = 0; i < start.Length; i++)
        {
            try { start[i](); }
            catch (Exception e) { Log.Error("A sign-in listener failed: {0}", e); }
        }
        PlatformServices.GamesServices.Authenticate(OnAuthenticated);
    }

    /// <summary>The whole-number report: like the other reports it only asks for the sign-in state.</summary>
    public override void ReportScore(string board, long score) => AskSignInOnly();

    /// <summary>Reports a score with <paramref name="decimalPlaces"/> kept as whole units (2 places: 123.456 gives 12345).</summary>
    public override void ReportScore(string board, float floatScore, int decimalPlaces)
    {
        var scaled = MathF.Pow(10f, decimalPlaces) * floatScore;
        if (TryWhole(board, scaled, out var score)) ReportScore(board, score);
    }

    /// <summary>Reports a time as whole milliseconds (1.5 s gives 1500).</summary>
    public override void ReportScore(string board, float timeInSeconds)
    {
        var milliseconds = timeInSeconds * 10000000f / 10000f;
        if (TryWhole(board, milliseconds, out var score)) ReportScore(board, score);
    }

    public override void ReportProgress(string achievement, double progress) => AskSignInOnly();

    public override void IncrementAchievement(string achievement, int steps, int max) => AskSignInOnly();

    public override void UnlockAchievement(string achievement) => AskSignInOnly();

    public override void ShowLeaderboard(string board) => AskSignInOnly();

    public override void ShowLeaderboards()
    {
        if (Authentificated) PlatformServices.GamesServices.ShowLeaderboards();
    }

    public override void ShowAchievements()
    {
        if (Authentificated) PlatformServices.GamesServices.ShowAchievements();
    }

    public override void SignOut() => AskSignInOnly();

    /// <summary>Signed in: the board's scores reach <paramref name="callback"/>; signed out, it is never called.</summary>
    public override void LoadScores(string board, Action<GameScore[]> callback)
    {
        if (Authentificated) PlatformServices.GamesServices.LoadScores(board, callback);
    }

    /// <summary>Signed in: calls back with the local user's score of the board, or none.</summary>
    public void LoadUserScore(string board, Action<GameScore?> callback)
    {
        if (!Authentificated) return;
        PlatformServices.GamesServices.LoadScores(board, scores => callback(FindUserScore(scores)));
    }

    /// <summary>Forgets the front and the listeners (tests).</summary>
    internal static void ResetForTests()
    {
        Instance = null;
        authentificationStart.Clear();
        authResult.Clear();
    }

    private static GameScore? FindUserScore(GameScore[] scores)
    {
        Log.Info("Scores loaded. Count {0}", scores.Length);
        var id = PlatformServices.GamesServices.LocalUser?.Id;
        foreach (var score in scores)
        {
            if (id == null || score.UserId != id) continue;
            Log.Info("User score found : {0}, rank {1}, value {2}, date {3}", score.UserId, score.Rank, score.FormattedValue, score.Date);
            return score;
        }
        return null;
    }

    // Reports, progress, unlocks, the single board screen and sign-out reach no service: the game only
    // asks whether the player is signed in.
    private static void AskSignInOnly() => _ = Authentificated;

    // A score is a whole number of units: a value that is not finite, or too large for one, is refused.
    private static bool TryWhole(string board, float value, out long score)
    {
        score = 0;
        if (!float.IsFinite(value) || value >= 9.2233720e18f || value <= -9.2233720e18f)
        {
            Log.Warning("A score for {0} was refused: {1} is no whole number of units", board, value);
            return false;
        }
        score = (long)value;
        return true;
    }

    private static void OnAuthenticated(bool result)
    {
        Log.Info("Sign-in result {0}", result);
        var handlers = authResult.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](result); }
            catch (Exception e) { Log.Error("A sign-in listener failed: {0}", e); }
        }
    }
}
