/*
 * Builds one panel in code and fills it from whatever screen the games services report as open.
 * Ensure makes or reuses the panel; once live, it subscribes to ScreenChanged, and each report
 * clears the rows and rebuilds them from the catalog. Closing runs the other way: the button and
 * the back key only ask the service, and the panel hides when the service reports
 * GamesScreen.None. Leaderboard scores arrive through callbacks, possibly after their row is gone.
 */
using LocalizationWizard;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.services;

/// <summary>
/// The games services' own screens on the desktop: a panel listing the achievements, or the leaderboards
/// with the best score each holds, of the configuration "GamesServices". The close button and the back
/// key close it. It is made once, with the games-services front, and kept across loads.
/// </summary>
public class GamesServicesScreen : Behaviour
{
    public const string OBJECT_NAME = "Games Services Screen";
    public const int SORTING_ORDER = 20000;
    private const float RowHeight = 72f;

    public UiText? title;
    public UiRect? list;
    public SceneObject? content;

    private static GamesServicesScreen? instance;

    [NotCloned] private GamesServices? services;
    [NotCloned] private readonly List<SceneObject> rows = new();

    public static GamesServicesScreen Ensure()
    {
        // A destroyed screen, or one no longer in the persistent scene, is replaced by a new
        // build.
        if (instance != null && !instance.IsDestroyed && instance.SceneObject.Scene == Engine.Scenes.PersistentScene) return instance;
        instance = Build();
        return instance;
    }

    /// <summary>The rows of the open screen: the text of each entry and of its state.</summary>
    public IEnumerable<(string Title, string State)> Rows()
    {
        foreach (var row in rows)
        {
            // Relies on AddRow creating the title label before the state label; swapping them
            // there would swap the pair here.
            var texts = row.GetAllBelow<UiText>();
            yield return (texts[0].Text, texts[1].Text);
        }
    }

    public void Close() => services?.CloseScreen();

    protected override void OnEnabled()
    {
        // Kept in a field so that OnDisabled unsubscribes from the same instance it subscribed to,
        // even if the platform's service has changed since.
        services = PlatformServices.GamesServices;
        services.ScreenChanged += OnScreenChanged;
        // Catches up with a screen opened before the subscription, for which no event would come.
        OnScreenChanged(services.OpenScreen);
    }

    protected override void OnDisabled()
    {
        if (services != null) services.ScreenChanged -= OnScreenChanged;
        services = null;
    }

    protected override void OnFrame()
    {
        // The component stays enabled while its content is hidden, so without the live check a
        // back key meant for something else would also call Close.
        if (content is { LiveSelf: true } && Engine.Keyboard.BackKeyReleased) Close();
    }

    private void OnScreenChanged(GamesScreen screen)
    {
        // Clearing comes before the early return, so closing drops the rows too, and going from
        // achievements straight to leaderboards never mixes the two lists.
        ClearRows();
        content?.SetLive(screen != GamesScreen.None);
        if (screen == GamesScreen.None || services == null) return;
        var catalog = services.Catalog;
        var achievements = screen == GamesScreen.Achievements;
        if (title != null) title.Text = TextLocalization.Localize(achievements ? "menu_achievements" : "menu_leaderboards");
        foreach (var entry in achievements ? catalog.achievements : catalog.leaderboards)
        {
            var state = AddRow(entry, achievements ? "games_achievement_locked" : "games_leaderboard_empty");
            if (achievements) continue;
            // Each board shows its best score once the scores have loaded.
            services.LoadScores(entry.id, scores =>
            {
                // The row may have been destroyed by a later screen change before the scores
                // arrive. With no scores the "games_leaderboard_empty" text stays.
                if (scores.Length > 0 && !state.IsDestroyed) state.Text = scores[0].FormattedValue;
            });
        }
    }

    private UiText AddRow(GamesServicesEntry entry, string stateId)
    {
        // Needs list, which Build sets before the object goes live and OnEnabled can run.
        var row = UiKit.Card(list!.Transform, entry.id, UiStyle.Row);
        row.SceneObject.Attach<UiLayoutSize>().PreferredHeight = RowHeight;
        UiKit.Label(row.Transform, "Title", TextLocalization.Localize(entry.title), UiStyle.BodySize).Rect.Fill(28f, 0f, 260f, 0f);
        var state = UiKit.Label(row.Transform, "State", TextLocalization.Localize(stateId), UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Right);
        state.Rect.Fill(600f, 0f, 28f, 0f);
        rows.Add(row.SceneObject);
        return state;
    }

    private void ClearRows()
    {
        foreach (var row in rows) row.Destroy();
        // Emptied along with the objects, so Rows never reads the texts of destroyed rows.
        rows.Clear();
    }

    private static GamesServicesScreen Build()
    {
        var canvas = UiKit.Canvas(OBJECT_NAME, SORTING_ORDER);
        // Built whole before it joins the kept objects, where it comes alive at once.
        canvas.SceneObject.SetLive(false);
        var screen = canvas.SceneObject.Attach<GamesServicesScreen>();
        var root = UiKit.Element("Content", canvas.Transform).Fill();
        screen.content = root.SceneObject;
        UiKit.Image(root.Transform, "Shade", null, new Color(0f, 0f, 0f, 0.6f), hit: true).Rect.Fill();
        var card = UiKit.Card(root.Transform, "Card").Centered(1000f, 760f);
        screen.title = UiKit.Label(card.Transform, "Title", "", UiStyle.TitleSize, UiStyle.Text, UiAlign.Left, bold: true);
        screen.title.Rect.AtTopLeft(40f, 30f, 700f, 60f);
        UiKit.ScrollList(card.Transform, "List", out var list).Get<UiRect>()!.AtTopLeft(32f, 110f, 936f, 520f);
        screen.list = list;
        var close = UiKit.Button(card.Transform, "Close", TextLocalization.Localize("button_close"), primary: false);
        close.SceneObject.GetBelow<UiText>(includeInactive: true)!.SceneObject.Attach<TextLocalizableEntity>().ID = "button_close";
        close.Get<UiRect>()!.AtTopLeft(760f, 660f, 208f, 70f);
        close.onClick.AddTarget(screen, nameof(Close));
        // Only the content is hidden: the canvas and this component must be live to receive
        // ScreenChanged, which shows the content again.
        root.SceneObject.SetLive(false);
        canvas.SceneObject.KeepAcrossLoads();
        canvas.SceneObject.SetLive(true);
        return screen;
    }
}
