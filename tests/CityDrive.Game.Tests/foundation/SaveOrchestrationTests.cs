/*
 * Checks how the save manager, the cloud state and the live store work together when saving,
 * loading and choosing between two documents. The constructor subscribes to their events and
 * writes each as a line into one list, so a test can compare which events came, how often and in
 * what order. Documents carry a number under "who" that tells which one was applied. The last test
 * covers the lifetime of the manager component across scene loads.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.Tests.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.Tests.foundation;

public sealed class SaveOrchestrationTests : ServicesTest
{
    private readonly List<string> events = new();

    /// <summary>
    /// Subscribing here, before a test acts, means that no event of the action is missed. For a
    /// conflict, the local document's number comes first and the cloud's second.
    /// </summary>
    public SaveOrchestrationTests()
    {
        SocialCloud.onStateChanged += s => events.Add("state " + s);
        SocialCloud.onGameSaved += () => events.Add("saved");
        SocialCloud.onSavingFail += s => events.Add("fail " + s);
        GameSaveManager.onConflictDetected += (l, c) => events.Add($"conflict {l.FindInt("who", 0)} {c.FindInt("who", 0)}");
        GameSaveManager.onConflictResolved += d => events.Add("resolved " + d.FindInt("who", 0));
    }

    private static GameData Document(int who, long firstLaunch, long lastSave)
    {
        var data = new GameData(null) { firstLaunch = firstLaunch, lastSave = lastSave };
        data.integers.Add(new GameData.IntValue("who", who));
        return data;
    }

    // The preferences store writes a temporary file first: a folder in its place makes every write fail.
    private static void BlockWrites() => Directory.CreateDirectory(Preferences.Current.TemporaryPath);

    [Fact]
    public void Signed_in_a_save_writes_the_document_then_reports_SAVED_and_saved_once_each_before_it_returns()
    {
        // Signing in is what makes the save report its state. The signed-out test below makes the
        // same call and gets no events.
        SignIn();
        GameData.Load();
        GameData.SetInt("player_in_car", 1);

        GameSaveManager.Save(false);

        Assert.Equal(new[] { "state SAVED", "saved" }, events);
        Assert.Contains("\"player_in_car\",\"value\":1", StoredDocument);
        Assert.Equal(SocialCloud.State.SAVED, SocialCloud.CurrentState);
        // Other Info lines may be logged too, so the filter keeps those that begin with "Sav" or
        // "Cloud" and compares them in order.
        Assert.Equal(new[] { "Saving started", "Cloud save disabled. Save to local only." }, Lines(LogLevel.Info).Where(l => l.StartsWith("Sav") || l.StartsWith("Cloud")));

        // No minimum interval: a save a second later reports again.
        SystemClock.Advance(TimeSpan.FromSeconds(1));
        GameSaveManager.Save(false);
        Assert.Equal(new[] { "state SAVED", "saved", "state SAVED", "saved" }, events);
    }

    [Fact]
    public void Signed_out_a_save_still_writes_the_document_and_reports_nothing()
    {
        GameData.Load();
        GameData.SetString("player_car", "car_1");

        GameSaveManager.Save(true);

        // Being signed out suppresses the reports but not the write: the document is stored
        // although no state change is announced.
        Assert.Empty(events);
        Assert.Contains("car_1", StoredDocument);
        Assert.Contains("User not authentificated. Abort saving.", Lines(LogLevel.Info));
        Assert.Equal(SocialCloud.State.NONE, SocialCloud.CurrentState);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_save_that_cannot_be_written_reports_a_saving_error_signed_in_or_not(bool signedIn)
    {
        if (signedIn) SignIn();
        GameData.Load();
        GameData.SetInt("money", 7);
        BlockWrites();

        GameSaveManager.Save(false);

        // The failed write is reported even when signed out, unlike a successful one, so the
        // player learns that progress is not on disk.
        Assert.Equal(new[] { "state SAVING_ERROR", "fail InternalError" }, events);
        var file = Preferences.Current.FilePath;
        // The blocked write may mean that the file was never created; the first condition avoids
        // reading a missing file.
        Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("money"));
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("Saving error: ", StringComparison.Ordinal));
        Assert.Equal(7, GameData.GetInt("money", 0)); // the game goes on with its values
    }

    /// <summary>
    /// With equal first launches the later save wins, so 501 beats 500 and 499 loses to it, while a
    /// tie goes to the cloud. Different first launches conflict even though the local save is
    /// later. Two first launches of 0 also conflict: zero means unknown and does not show a common
    /// origin.
    /// </summary>
    public static TheoryData<long, long, long, long, string> Reconciliations => new()
    {
        // local first, local last, cloud first, cloud last -> outcome
        { 100, 501, 100, 500, "local" },
        { 100, 499, 100, 500, "cloud" },
        { 100, 500, 100, 500, "cloud" },
        { 100, 900, 200, 500, "conflict" },
        { 0, 900, 0, 500, "conflict" },
    };

    [Theory]
    [MemberData(nameof(Reconciliations))]
    public void The_reconciliation_orders_documents_of_the_same_first_launch_and_leaves_the_rest_to_the_player(
        long localFirst, long localLast, long cloudFirst, long cloudLast, string outcome)
    {
        var local = Document(1, localFirst, localLast);
        GameData.Load(local);
        var cloud = Document(2, cloudFirst, cloudLast);

        var applied = GameSaveManager.TryToResolveConflict(GameData.Local, cloud);

        // The result is true when a document was applied at once and false when the choice is left
        // to the player.
        Assert.Equal(outcome != "conflict", applied);
        var expected = outcome switch { "local" => "resolved 1", "cloud" => "resolved 2", _ => "conflict 1 2" };
        Assert.Equal(new[] { expected }, events);
        // In a conflict nothing is applied yet, so the local values must still be live.
        var winner = outcome == "cloud" ? cloud : local;
        Assert.Equal(winner.FindInt("who", 0), GameData.GetInt("who", 0));
        Assert.Equal(winner.lastSave, GameData.Date); // applied as it is: no time is stamped
        Assert.Equal(winner.firstLaunch, GameData.FirstLaunch);
    }

    [Fact]
    public void Without_a_local_document_the_cloud_document_is_applied_whatever_its_times()
    {
        Assert.False(GameData.HasLocalSave);
        // Zero for both times would be a conflict if a local save existed, so this shows that the
        // empty store is checked before the times are compared.
        var cloud = Document(2, 0, 0);

        Assert.True(GameSaveManager.TryToResolveConflict(GameData.Local, cloud));

        Assert.Equal(new[] { "resolved 2" }, events);
        Assert.Equal(2, GameData.GetInt("who", 0));
        // Applying the document also stores it, with no separate call to Save.
        Assert.Equal(GameData.ToJson(cloud), StoredDocument);
        Assert.Contains("Local data is empty. Apply cloud data", Lines(LogLevel.Info));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cloud_load_delivers_the_local_document(bool signedIn)
    {
        if (signedIn) SignIn();
        // The document goes into the preferences and the test makes no GameData.Load call, so the
        // delivered bytes have to come from what an earlier run stored.
        StoreDocument(GameData.ToJson(Document(3, 10, 20)));
        byte[]? delivered = null;
        SocialCloud.onGameLoaded += bytes => delivered = bytes;

        SocialCloud.Load();

        Assert.Equal(new[] { "state LOADING", "state LOADED" }, events);
        Assert.Equal(3, GameData.FromBytes(delivered).FindInt("who", 0));
    }

    [Fact]
    public void The_first_save_service_loads_the_store_and_survives_loads_and_a_later_one_removes_itself()
    {
        // Stored before the scene loads, because the manager reads the store when it is attached.
        StoreDocument(GameData.ToJson(Document(4, 10, 20)));
        Engine.Scenes.AddTestScene(new SceneDefinition("a", _ => new SceneObject("save").Attach<GameSaveManager>()));
        Engine.Scenes.AddTestScene(new SceneDefinition("b", _ => new SceneObject("save again").Attach<GameSaveManager>()));

        Engine.Scenes.Load("a");
        var first = GameSaveManager.Instance;
        Assert.NotNull(first);
        Assert.Equal(4, GameData.GetInt("who", 0));

        Engine.Scenes.Load("b");
        // The frames give the second manager time to be removed before the test looks for it.
        Frames();
        Assert.Same(first, GameSaveManager.Instance);
        Assert.False(first!.IsDestroyed);
        var second = SceneObject.FindByName("save again");
        Assert.NotNull(second);
        // The later manager removes just its own component; the object that carried it stays in
        // the scene.
        Assert.Null(second!.Get<GameSaveManager>());
    }
}
