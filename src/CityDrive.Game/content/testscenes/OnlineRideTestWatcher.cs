/*
 * Answers the one dialog an online free ride puts up and keeps a text record of what the ride
 * shows. OnFirstFrame sets the clock's zero and reads the nickname. OnFrame looks for the ride and
 * its display until they are found, answers the dialog once, then collects chat lines every frame,
 * car names every tenth frame and rewrites the record every thirtieth. Chat lines and remote cars
 * pile up in arrived and remotes, so they outlast the room, while Write reads the other values
 * live. OnDestroyed writes one last record.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.online.cars;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.content.testscenes;

/// <summary>
/// Answers the free ride's nickname dialog with the nickname online-ride-test.json names, and writes
/// online-ride.txt in the data folder twice a second and at the end: the ride's stage, this player's
/// number and car, every other player's car seen with its tag, each chat line with the moment it arrived,
/// the preview lines and the unread count.
/// </summary>
public sealed class OnlineRideTestWatcher : Behaviour
{
    public const string ConfigFileName = "online-ride-test.json";
    public const string RecordFileName = "online-ride.txt";

    private string nickname = "Player";
    private bool answered;
    private OnlineFreeRide? ride;
    private OnlineFreeRideUI? display;
    private readonly List<(double At, string Line)> arrived = new();
    private readonly List<NetworkCarController> cars = new();
    /// <summary>
    /// Keyed by name and tag together: a car met in many passes gives one line, but one whose tag
    /// text changes gives a second. Ordinal sorting keeps the order independent of culture and of
    /// which car was found first.
    /// </summary>
    private readonly SortedSet<string> remotes = new(StringComparer.Ordinal);
    private OnlineFreeRideUI.ChatMessage? lastSeen;
    private double startedAt;

    protected override void OnFirstFrame()
    {
        startedAt = Engine.Time.UptimePrecise;
        var path = Path.Combine(Preferences.Current.Folder, ConfigFileName);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.TryGetProperty("nickname", out var n) && n.ValueKind == JsonValueKind.String) nickname = n.GetString() ?? nickname;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("{0} cannot be read ({1}); the defaults serve", ConfigFileName, e.Message);
        }
    }

    protected override void OnFrame()
    {
        ride ??= SceneObject.FindFirst<OnlineFreeRide>(includeInactive: true);
        display ??= ride?.ui as OnlineFreeRideUI;
        // The flag is set before the dialog is used, so it is answered at most once even if it
        // stays pending for some frames.
        if (!answered && EnterNicknameDialog.IsAnswerPending && EnterNicknameDialog.Instance is { IsRunning: true } dialog)
        {
            answered = true;
            if (dialog.nicknameField != null) dialog.nicknameField.Text = nickname;
            dialog.EnterNickname();
        }
        // Collecting comes before writing, so a record made in frame 30 already holds the lines
        // and cars noted in that frame.
        NoteArrivals();
        if (Engine.Time.FrameCount % 10 == 0) NoteCars();
        if (Engine.Time.FrameCount % 30 == 0) Write();
    }

    protected override void OnDestroyed() => Write();

    // Every other player's car seen during the run, with its tag: at the end the room may be gone already.
    private void NoteCars()
    {
        cars.Clear();
        SceneObject.FindAll(cars);
        foreach (var car in cars)
            if (car.IsRemoteCopy)
                remotes.Add(car.SceneObject.Name + "|" + (car.Get<Profile>()?.holder?.nicknameText?.Text ?? ""));
        cars.Clear();
    }

    // Lines are noted as they arrive, with the clock: a flood's limit is one a second of real time.
    private void NoteArrivals()
    {
        if (display == null) return;
        var list = display.chatMessages;
        // Walks back from the newest line to the last one recorded. With lines A, B, C, D and B
        // recorded, start goes 4, 3, 2 and stops, so C and D are added. If the recorded line is no
        // longer in the list, or none was recorded yet, start reaches 0 and the whole list counts
        // as new.
        var start = list.Count;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            // Compared by identity, not by text, so the same words sent twice make two lines.
            if (ReferenceEquals(list[i], lastSeen)) break;
            start = i;
        }
        for (var i = start; i < list.Count; i++)
            arrived.Add((Engine.Time.UptimePrecise - startedAt, Line(list[i])));
        if (list.Count > 0) lastSeen = list[^1];
    }

    private static string Line(OnlineFreeRideUI.ChatMessage m) =>
        (m.player?.Player?.Nickname ?? "?") + "|" + m.message;

    private void Write()
    {
        var text = new StringBuilder();
        text.Append("stage ").AppendLine(ride?.CurrentStage.ToString() ?? "none");
        text.Append("me ").AppendLine((TarvelNetwork.Client?.LocalPlayer?.Number ?? 0).ToString(CultureInfo.InvariantCulture));
        text.Append("nickname ").AppendLine(GameState.Nickname);
        var current = GameController.Instance?.CurrentCar;
        text.Append("car ").AppendLine(current != null && !current.gameObject.IsDestroyed ? current.gameObject.Name : "none");
        text.Append("networkcar ").AppendLine(ride?.RacePlayerCar is { } own && !own.gameObject.IsDestroyed ? "yes" : "no");
        foreach (var car in remotes) text.Append("remote ").AppendLine(car);
        // Line breaks inside a message become spaces, so each chat entry stays on one line of the
        // record, such as "chat 12.34 Ann|hello".
        foreach (var (at, line) in arrived)
            text.Append("chat ").Append(at.ToString("F2", CultureInfo.InvariantCulture)).Append(' ').AppendLine(line.Replace('\n', ' '));
        var preview = display?.chatPreviewContainer?.Transform;
        if (preview != null)
        {
            for (var i = 0; i < preview.ChildCount; i++)
            {
                var line = preview.GetChild(i).SceneObject;
                if (!line.LiveSelf) continue;
                var holder = line.Get<ChatMessageHolder>();
                text.Append("preview ").Append(holder?.nickname?.Text ?? "").AppendLine(holder?.message?.Text ?? "");
            }
        }
        text.Append("unread ").AppendLine((display?.newMessages ?? 0).ToString(CultureInfo.InvariantCulture));
        var path = Path.Combine(Preferences.Current.Folder, RecordFileName);
        // Written beside the record and then moved over it, so a reader does not meet a
        // half-written one.
        var temp = path + ".tmp";
        try
        {
            File.WriteAllText(temp, text.ToString());
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException e)
        {
            // The next Write puts down everything collected so far again, so one failed attempt
            // leaves no gap in the record.
            Log.Warning("{0} cannot be written: {1}", RecordFileName, e.Message);
        }
    }
}
