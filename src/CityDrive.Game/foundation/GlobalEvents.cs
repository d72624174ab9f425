/*
 * Gives each game-wide notification three parts: a private HubHandlers list, a public event whose
 * accessors edit that list, and a raiser that walks it. A caller invokes the raiser, which takes
 * the list's current array, calls each handler in a try block and passes a failure to Report
 * before moving on. The lists are static, so a subscription outlives the scene that made it until
 * it is removed or RemoveAllHandlers runs. Three events have a list and accessors but no raiser.
 * Nothing is remembered between raises, so a late subscriber hears only later ones.
 */
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.foundation;

/// <summary>
/// The game-wide hub of notifications between subsystems that hold no references to each other. A
/// raise calls the handlers synchronously, in subscription order, those subscribed when the raise
/// began; subscribing a handler twice runs it twice, unsubscribing removes its latest subscription.
/// </summary>
/// <remarks>
/// The handler lists are our own copy-on-write arrays rather than plain multicast delegates: a plain
/// multicast call stops at the first handler that throws, and a broken listener somewhere must not keep
/// the others (the scene controller, the displays, analytics) from hearing the event. Walking an array
/// in a try block costs nothing per raise; the failure is logged and the next handler runs.
/// </remarks>
public static partial class GlobalEvents
{
    /// <summary>
    /// The HubHandlers objects stay the same for the whole process and only the arrays inside them
    /// are replaced. Each array holds strong references, so a subscribed object can't be collected
    /// until its handler is removed.
    /// </summary>
    private static readonly HubHandlers<Action<bool, VehicleEnterExit>> playerInCarStateChanged = new();
    private static readonly HubHandlers<Action<VehicleController>> carHorn = new();
    private static readonly HubHandlers<Action<MusicPlayer, bool>> carMusic = new();
    private static readonly HubHandlers<Action<int>> qualityLevelChanged = new();
    private static readonly HubHandlers<Action<bool>> interactiveUIVisible = new();
    private static readonly HubHandlers<Action<Mission>> restartPressed = new();
    private static readonly HubHandlers<Action<Mission>> exitMissionPressed = new();
    private static readonly HubHandlers<Action> connectMultiplayePressed = new();
    private static readonly HubHandlers<Action> disconnectMultiplayerPressed = new();
    private static readonly HubHandlers<Action<int>> intentToSwitchScene = new();
    private static readonly HubHandlers<Action<Mission>> missionStart = new();
    private static readonly HubHandlers<Action<Mission, Mission.MissionResult>> missionEnd = new();
    private static readonly HubHandlers<Action<SceneObject, SceneObject>> civilianDead = new();
    private static readonly HubHandlers<Action<SceneObject, SceneObject>> trafficCarDestroyed = new();
    private static readonly HubHandlers<Action<RefuelType>> refuel = new();
    private static readonly HubHandlers<Action<string>> playerArrested = new();
    private static readonly HubHandlers<Action> playerDrowned = new();
    private static readonly HubHandlers<Action<CarState>> carBought = new();
    private static readonly HubHandlers<Action<CategoryType>> tuningChanged = new();
    private static readonly HubHandlers<Action> sirenSetUp = new();
    private static readonly HubHandlers<Action<bool>> multyplayer = new();

    // ---- events, in declaration order -------------------------------------------------------

    /// <summary>The player got into (true) or out of (false) a car.</summary>
    public static event Action<bool, VehicleEnterExit> onPlayerInCarStateChanged
    {
        // Add builds a longer array and swaps it in. If a handler subscribes C while a raise walks
        // [A, B], the list becomes [A, B, C], but C is first called by the next raise. A null
        // handler is ignored, and a combined delegate is split into its parts, so each part gets
        // its own try block.
        add => playerInCarStateChanged.Add(value);
        // Remove matches by delegate equality, searching from the end: taking A out of [A, B, A]
        // leaves [A, B]. A handler that isn't in the list changes nothing, so a subscriber using a
        // lambda must keep the delegate it added and pass that same one here.
        remove => playerInCarStateChanged.Remove(value);
    }

    /// <summary>
    /// With hand-written accessors the language creates no backing delegate, so this event can't be
    /// invoked by name, even inside this class; OnCarHorn has to walk the list instead.
    /// </summary>
    public static event Action<VehicleController> onCarHorn
    {
        add => carHorn.Add(value);
        remove => carHorn.Remove(value);
    }

    public static event Action<MusicPlayer, bool> onCarMusic
    {
        add => carMusic.Add(value);
        remove => carMusic.Remove(value);
    }

    /// <summary>
    /// The number is the level asked for in GraphicSettings, which is the toggle's position counted
    /// from zero: switching on the third toggle delivers 2.
    /// </summary>
    public static event Action<int> onQualityLevelChanged
    {
        add => qualityLevelChanged.Add(value);
        remove => qualityLevelChanged.Remove(value);
    }

    public static event Action<bool> onInteractiveUIVisible
    {
        add => interactiveUIVisible.Add(value);
        remove => interactiveUIVisible.Remove(value);
    }

    public static event Action<Mission> onRestartPressed
    {
        add => restartPressed.Add(value);
        remove => restartPressed.Remove(value);
    }

    public static event Action<Mission> onExitMissionPressed
    {
        add => exitMissionPressed.Add(value);
        remove => exitMissionPressed.Remove(value);
    }

    public static event Action onConnectMultiplayePressed
    {
        add => connectMultiplayePressed.Add(value);
        remove => connectMultiplayePressed.Remove(value);
    }

    public static event Action onDisconnectMultiplayerPressed
    {
        add => disconnectMultiplayerPressed.Add(value);
        remove => disconnectMultiplayerPressed.Remove(value);
    }

    /// <summary>Someone asks to leave for the scene with this build index.</summary>
    public static event Action<int> onIntentToSwitchScene
    {
        add => intentToSwitchScene.Add(value);
        remove => intentToSwitchScene.Remove(value);
    }

    public static event Action<Mission> onMissionStart
    {
        add => missionStart.Add(value);
        remove => missionStart.Remove(value);
    }

    public static event Action<Mission, Mission.MissionResult> onMissionEnd
    {
        add => missionEnd.Add(value);
        remove => missionEnd.Remove(value);
    }

    /// <summary>Kept for listeners that subscribe to it; nothing raises it.</summary>
    public static event Action<SceneObject, SceneObject> onCivilianDead
    {
        add => civilianDead.Add(value);
        remove => civilianDead.Remove(value);
    }

    /// <summary>Kept for listeners that subscribe to it; nothing raises it.</summary>
    public static event Action<SceneObject, SceneObject> onTrafficCarDestroyed
    {
        add => trafficCarDestroyed.Add(value);
        remove => trafficCarDestroyed.Remove(value);
    }

    public static event Action<RefuelType> onRefuel
    {
        add => refuel.Add(value);
        remove => refuel.Remove(value);
    }

    /// <summary>The police arrested the player; the reason is a key such as "hit_police".</summary>
    public static event Action<string> onPlayerArrested
    {
        add => playerArrested.Add(value);
        remove => playerArrested.Remove(value);
    }

    public static event Action onPlayerDrowned
    {
        add => playerDrowned.Add(value);
        remove => playerDrowned.Remove(value);
    }

    /// <summary>Kept for listeners that subscribe to it; nothing raises it.</summary>
    public static event Action<CarState> onCarBought
    {
        add => carBought.Add(value);
        remove => carBought.Remove(value);
    }

    public static event Action<CategoryType> onTuningChanged
    {
        add => tuningChanged.Add(value);
        remove => tuningChanged.Remove(value);
    }

    public static event Action onSirenSetUp
    {
        add => sirenSetUp.Add(value);
        remove => sirenSetUp.Remove(value);
    }

    /// <summary>Online free ride began (true) or ended (false).</summary>
    public static event Action<bool> onMultyplayer
    {
        add => multyplayer.Add(value);
        remove => multyplayer.Remove(value);
    }

    // ---- raisers ----------------------------------------------------------------------------

    public static void OnPlayerInCarStateChanged(bool playerInCar, VehicleEnterExit car)
    {
        // The array is read once, before the loop, so that changes made by handlers can't shift
        // the indexes. With [A, B, C], if A unsubscribes itself at index 0 the list becomes [B,
        // C]; reading it again at index 1 would give C and skip B.
        var handlers = playerInCarStateChanged.Current;
        // The list starts as an empty array, not null, so a raise without subscribers does nothing
        // and needs no null check.
        for (var i = 0; i < handlers.Length; i++)
        {
            // The try block sits inside the loop, so when B of [A, B, C] throws, the failure is
            // logged and C still runs. The caller sees no exception and can't tell that a handler
            // failed.
            try { handlers[i](playerInCar, car); }
            catch (Exception e) { Report(nameof(onPlayerInCarStateChanged), e); }
        }
    }

    public static void OnCarHorn(VehicleController car)
    {
        var handlers = carHorn.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](car); }
            catch (Exception e) { Report(nameof(onCarHorn), e); }
        }
    }

    public static void OnCarMusic(MusicPlayer player, bool isPlaying)
    {
        // A handler may raise the same event again. The inner raise then runs to its end first:
        // with [A, B], if A raises once more, the order is A, A, B, B, and the last B gets the
        // outer raise's arguments.
        var handlers = carMusic.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](player, isPlaying); }
            catch (Exception e) { Report(nameof(onCarMusic), e); }
        }
    }

    /// <summary>
    /// GraphicSettings sets the engine's quality level before calling this, so handlers run after
    /// that assignment. Keep that order if a handler is to read the level from the engine.
    /// </summary>
    public static void OnQualitylevelChanged(int level)
    {
        var handlers = qualityLevelChanged.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](level); }
            catch (Exception e) { Report(nameof(onQualityLevelChanged), e); }
        }
    }

    /// <summary>
    /// Despite its name this stores no value; it only passes the flag on. Calling it twice with
    /// true runs the handlers twice, because nothing compares it with the previous call.
    /// </summary>
    public static void SetInteractiveUIVisible(bool value)
    {
        var handlers = interactiveUIVisible.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Report(nameof(onInteractiveUIVisible), e); }
        }
    }

    public static void OnRestartPressed(Mission mission)
    {
        // The mission goes to the handlers unchecked, as the same reference for each, so a change
        // one handler makes to it is visible to those after it.
        var handlers = restartPressed.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](mission); }
            catch (Exception e) { Report(nameof(onRestartPressed), e); }
        }
    }

    public static void OnExitMissionPressed(Mission mission)
    {
        var handlers = exitMissionPressed.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](mission); }
            catch (Exception e) { Report(nameof(onExitMissionPressed), e); }
        }
    }

    public static void OnConnectMultiplayePressed()
    {
        var handlers = connectMultiplayePressed.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(nameof(onConnectMultiplayePressed), e); }
        }
    }

    public static void OnDisconnectMultiplayerPressed()
    {
        var handlers = disconnectMultiplayerPressed.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(nameof(onDisconnectMultiplayerPressed), e); }
        }
    }

    /// <summary>
    /// This only announces the wish and loads nothing itself. The index isn't range-checked, and
    /// with no subscriber the call has no effect.
    /// </summary>
    public static void OnIntentToSwitchScene(int scene)
    {
        var handlers = intentToSwitchScene.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](scene); }
            catch (Exception e) { Report(nameof(onIntentToSwitchScene), e); }
        }
    }

    public static void OnMissionStart(Mission mission)
    {
        var handlers = missionStart.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](mission); }
            catch (Exception e) { Report(nameof(onMissionStart), e); }
        }
    }

    /// <summary>
    /// The hub doesn't pair this with OnMissionStart: an end can be raised without a start, or
    /// twice for one mission, and handlers hear it each time.
    /// </summary>
    public static void OnMissionEnd(Mission mission, Mission.MissionResult result)
    {
        var handlers = missionEnd.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](mission, result); }
            catch (Exception e) { Report(nameof(onMissionEnd), e); }
        }
    }

    /// <summary>
    /// One event serves all the fuel sources, so a handler that cares about only one, such as
    /// CANISTER, must test the type itself.
    /// </summary>
    public static void OnRefuel(RefuelType type)
    {
        var handlers = refuel.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](type); }
            catch (Exception e) { Report(nameof(onRefuel), e); }
        }
    }

    public static void OnPlayerArrested(string reason)
    {
        var handlers = playerArrested.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](reason); }
            catch (Exception e) { Report(nameof(onPlayerArrested), e); }
        }
    }

    public static void OnPlayerDrowned()
    {
        var handlers = playerDrowned.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(nameof(onPlayerDrowned), e); }
        }
    }

    public static void OnTuningChanged(CategoryType categoryType)
    {
        var handlers = tuningChanged.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](categoryType); }
            catch (Exception e) { Report(nameof(onTuningChanged), e); }
        }
    }

    public static void OnSirenSetUp()
    {
        var handlers = sirenSetUp.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Report(nameof(onSirenSetUp), e); }
        }
    }

    /// <summary>
    /// The state isn't kept, so a component that subscribes after true was raised must learn the
    /// current mode some other way.
    /// </summary>
    public static void OnMultyplayer(bool state)
    {
        var handlers = multyplayer.Current;
        for (var i = 0; i < handlers.Length; i++)
        {
            try { handlers[i](state); }
            catch (Exception e) { Report(nameof(onMultyplayer), e); }
        }
    }

    /// <summary>Drops every subscription of every event (tests start from an empty hub).</summary>
    internal static void RemoveAllHandlers()
    {
        // Clear swaps in an empty array, so a raise already under way still finishes the array it
        // holds. A new event needs its own line here, or its handlers carry over from one test to
        // the next.
        playerInCarStateChanged.Clear();
        carHorn.Clear();
        carMusic.Clear();
        qualityLevelChanged.Clear();
        interactiveUIVisible.Clear();
        restartPressed.Clear();
        exitMissionPressed.Clear();
        connectMultiplayePressed.Clear();
        disconnectMultiplayerPressed.Clear();
        intentToSwitchScene.Clear();
        missionStart.Clear();
        missionEnd.Clear();
        civilianDead.Clear();
        trafficCarDestroyed.Clear();
        refuel.Clear();
        playerArrested.Clear();
        playerDrowned.Clear();
        carBought.Clear();
        tuningChanged.Clear();
        sirenSetUp.Clear();
        multyplayer.Clear();
        // These two types have their own RemoveAllHandlers, called here so that one call resets
        // their subscriptions along with the hub's.
        world.Citizen.RemoveAllHandlers();
        world.TrafficCarV2.RemoveAllHandlers();
    }

    /// <summary>
    /// Raisers pass the event's name through nameof, so a rename reaches the log text too. The
    /// exception is logged whole and not rethrown, which lets the raiser's loop go on.
    /// </summary>
    private static void Report(string eventName, Exception e) => Log.Error("A handler of {0} failed: {1}", eventName, e);
}
