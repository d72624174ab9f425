/*
 * Checks the static event hub GlobalEvents: who hears a raise and in what order, which
 * subscription a removal takes, what happens when a handler throws, and that each raising method
 * reaches its own event. Handlers append text to the shared calls list and a test compares the
 * whole list, so wrong order, repeats and missing calls all show. Subscriptions are static and
 * outlive a test instance, so handlers are removed both before and after each test. Two tests go
 * through components instead: GlobalEventsBehaviour as the raiser and RefuelListener as a
 * subscriber that follows its enabled state.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.garage;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.foundation;

public sealed class GlobalEventsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the list starts empty; a test that compares it
    /// more than once clears it in between.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// Handlers left in the static events by another test class would add calls of their own, so
    /// clearing only in Dispose would not be enough.
    /// </summary>
    public GlobalEventsTests()
    {
        TestEngine.Reset();
        GlobalEvents.RemoveAllHandlers();
    }

    public void Dispose() => GlobalEvents.RemoveAllHandlers();

    /// <summary>
    /// Adds nothing to its base; the raiser test needs a mission object only to compare its
    /// reference.
    /// </summary>
    private sealed class TestMission : BareMission
    {
    }

    /// <summary>Listens to the refuel event only while enabled, as the game's components do.</summary>
    private sealed class RefuelListener : Behaviour
    {
        public int Heard;

        /// <summary>
        /// Pairs with OnDisabled: each enabling adds one subscription and each disabling takes one
        /// away, so a raise adds one to Heard however often the component was switched.
        /// </summary>
        protected override void OnEnabled() => GlobalEvents.onRefuel += OnRefuel;

        protected override void OnDisabled() => GlobalEvents.onRefuel -= OnRefuel;

        private void OnRefuel(GlobalEvents.RefuelType type) => Heard++;
    }

    [Fact]
    public void Raise_without_handlers_does_nothing_and_handlers_run_in_subscription_order_inside_the_raise()
    {
        // Nobody is subscribed yet, so this raise has to return quietly; an exception here would
        // fail the test.
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.CANISTER);

        GlobalEvents.onRefuel += t => calls.Add("first " + t);
        GlobalEvents.onRefuel += t => calls.Add("second " + t);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.AD_VIDEO);

        // No frame is run between the raise and this check, so the handlers must have finished
        // before OnRefuel returned.
        Assert.Equal(new[] { "first AD_VIDEO", "second AD_VIDEO" }, calls);
    }

    [Fact]
    public void A_raise_calls_the_handlers_subscribed_when_it_began()
    {
        // Both delegates are kept in variables because a removal matches by delegate equality, and
        // a second lambda with the same text would not match.
        Action late = () => calls.Add("late");
        Action removed = () => calls.Add("removed");
        GlobalEvents.onPlayerDrowned += () =>
        {
            calls.Add("changer");
            GlobalEvents.onPlayerDrowned += late;
            GlobalEvents.onPlayerDrowned -= removed;
        };
        GlobalEvents.onPlayerDrowned += removed;

        GlobalEvents.OnPlayerDrowned();
        // The changer ran first and altered the subscriptions, yet this raise keeps the handlers
        // it began with: removed is still called and late is not.
        Assert.Equal(new[] { "changer", "removed" }, calls);

        calls.Clear();
        GlobalEvents.onPlayerDrowned -= late; // the changer adds it again below
        GlobalEvents.OnPlayerDrowned();
        // Only the changer was subscribed when this raise began; the late it adds is first heard
        // in the next raise.
        Assert.Equal(new[] { "changer" }, calls);

        calls.Clear();
        GlobalEvents.OnPlayerDrowned();
        // This raise starts with changer and late. The changer adds late a second time, but that
        // entry waits for a later raise, so late shows once.
        Assert.Equal(new[] { "changer", "late" }, calls);
    }

    [Fact]
    public void Duplicate_subscriptions_run_twice_and_unsubscribing_takes_the_latest_one()
    {
        Action<int> a = level => calls.Add("a" + level);
        Action<int> b = level => calls.Add("b" + level);
        GlobalEvents.onQualityLevelChanged += a;
        GlobalEvents.onQualityLevelChanged += b;
        GlobalEvents.onQualityLevelChanged += a;

        GlobalEvents.OnQualitylevelChanged(2);
        Assert.Equal(new[] { "a2", "b2", "a2" }, calls);

        calls.Clear();
        // Takes the last a, turning a, b, a into a, b. Taking the first one instead would make the
        // next raise give b3 before a3.
        GlobalEvents.onQualityLevelChanged -= a;
        // Removing a handler that was never added changes nothing and does not throw.
        GlobalEvents.onQualityLevelChanged -= (Action<int>)(_ => calls.Add("never subscribed"));
        GlobalEvents.OnQualitylevelChanged(3);
        Assert.Equal(new[] { "a3", "b3" }, calls);

        calls.Clear();
        GlobalEvents.onQualityLevelChanged -= a;
        // The first removal took the only a still subscribed, so this one finds none and has to
        // leave b in place.
        GlobalEvents.onQualityLevelChanged -= a;
        GlobalEvents.OnQualitylevelChanged(4);
        Assert.Equal(new[] { "b4" }, calls);
    }

    [Fact]
    public void Combined_delegates_follow_the_language_rules()
    {
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        Action c = () => calls.Add("c");
        // The handlers go from a b c to a c, then a c a c, then back to a c. A combined delegate
        // is added part by part and removed as one unbroken run, as with ordinary multicast
        // delegates.
        GlobalEvents.onSirenSetUp += a + b + c;
        GlobalEvents.onSirenSetUp -= b;
        GlobalEvents.onSirenSetUp += a + c;
        GlobalEvents.onSirenSetUp -= a + c; // the latest run of a, c
        GlobalEvents.OnSirenSetUp();

        Assert.Equal(new[] { "a", "c" }, calls);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        // Declared outside the using statement so that its errors can still be read after the
        // block has disposed it.
        var log = new LogCapture();
        using (log)
        {
            GlobalEvents.onPlayerArrested += _ => calls.Add("before");
            // The throwing handler sits between two working ones, so the test shows both that
            // earlier calls stand and that the raise carries on to the later ones.
            GlobalEvents.onPlayerArrested += _ => throw new InvalidOperationException("broken listener");
            GlobalEvents.onPlayerArrested += reason => calls.Add(reason);

            GlobalEvents.OnPlayerArrested("hit_police");
        }

        Assert.Equal(new[] { "before", "hit_police" }, calls);
        // The log entry has to name the event as well as carry the exception's message, so that a
        // broken listener can be traced to what it listened to.
        Assert.Contains(log.Errors, e => e.Contains("onPlayerArrested") && e.Contains("broken listener"));
    }

    [Fact]
    public void Every_raiser_reaches_its_own_event_with_its_arguments()
    {
        var car = new SceneObject("car");
        var seat = car.Attach<VehicleEnterExit>();
        var controller = car.Attach<VehicleController>();
        var radio = car.Attach<MusicPlayer>();
        var mission = new SceneObject("mission").Attach<TestMission>();

        // Each handler writes its own label and, for object arguments, whether it got the very
        // instance raised below. A raiser wired to another event, or one that passes a wrong
        // argument, therefore changes the list.
        GlobalEvents.onPlayerInCarStateChanged += (inCar, c) => calls.Add($"inCar {inCar} {c == seat}");
        GlobalEvents.onCarHorn += c => calls.Add($"horn {c == controller}");
        GlobalEvents.onCarMusic += (p, playing) => calls.Add($"music {p == radio} {playing}");
        GlobalEvents.onQualityLevelChanged += level => calls.Add($"quality {level}");
        GlobalEvents.onInteractiveUIVisible += visible => calls.Add($"ui {visible}");
        GlobalEvents.onRestartPressed += m => calls.Add($"restart {m == mission}");
        GlobalEvents.onExitMissionPressed += m => calls.Add($"exit {m == mission}");
        GlobalEvents.onConnectMultiplayePressed += () => calls.Add("connect");
        GlobalEvents.onDisconnectMultiplayerPressed += () => calls.Add("disconnect");
        GlobalEvents.onIntentToSwitchScene += scene => calls.Add($"switch {scene}");
        GlobalEvents.onMissionStart += m => calls.Add($"start {m == mission}");
        GlobalEvents.onMissionEnd += (m, r) => calls.Add($"end {m == mission} {r}");
        GlobalEvents.onRefuel += t => calls.Add($"refuel {t}");
        GlobalEvents.onPlayerArrested += reason => calls.Add($"arrested {reason}");
        GlobalEvents.onPlayerDrowned += () => calls.Add("drowned");
        GlobalEvents.onTuningChanged += category => calls.Add($"tuning {category}");
        GlobalEvents.onSirenSetUp += () => calls.Add("siren");
        GlobalEvents.onMultyplayer += state => calls.Add($"online {state}");

        // Raises, subscriptions and the expected list share one order. An event added to this test
        // needs an entry in the same position in all three.
        GlobalEvents.OnPlayerInCarStateChanged(true, seat);
        GlobalEvents.OnCarHorn(controller);
        GlobalEvents.OnCarMusic(radio, true);
        GlobalEvents.OnQualitylevelChanged(5);
        GlobalEvents.SetInteractiveUIVisible(false);
        GlobalEvents.OnRestartPressed(mission);
        GlobalEvents.OnExitMissionPressed(mission);
        GlobalEvents.OnConnectMultiplayePressed();
        GlobalEvents.OnDisconnectMultiplayerPressed();
        GlobalEvents.OnIntentToSwitchScene(3);
        GlobalEvents.OnMissionStart(mission);
        GlobalEvents.OnMissionEnd(mission, Mission.MissionResult.FAILURE);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        GlobalEvents.OnPlayerArrested("speed_limit_reached");
        GlobalEvents.OnPlayerDrowned();
        GlobalEvents.OnTuningChanged(CategoryType.Camber);
        GlobalEvents.OnSirenSetUp();
        GlobalEvents.OnMultyplayer(true);

        Assert.Equal(new[]
        {
            "inCar True True", "horn True", "music True True", "quality 5", "ui False", "restart True",
            "exit True", "connect", "disconnect", "switch 3", "start True", "end True FAILURE",
            "refuel GAS_STATION", "arrested speed_limit_reached", "drowned", "tuning Camber", "siren",
            "online True",
        }, calls);
    }

    [Fact]
    public void The_unraised_events_take_subscriptions_and_never_fire()
    {
        // Three handlers that must stay silent. The other raises in this test have no handlers on
        // their own events, so any entry in calls would have come from one of these.
        GlobalEvents.onCivilianDead += (_, _) => calls.Add("civilian");
        GlobalEvents.onTrafficCarDestroyed += (_, _) => calls.Add("traffic");
        GlobalEvents.onCarBought += _ => calls.Add("bought");

        var hub = new SceneObject("hub").Attach<GlobalEventsBehaviour>();
        hub.OnPlayerEnterCar(new SceneObject("car").Attach<VehicleEnterExit>());
        hub.OnCarHorn(new SceneObject("car2").Attach<VehicleController>());
        hub.SetInteractiveUIVisible(true);
        hub.SwitchScene(1);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.CANISTER);
        GlobalEvents.OnPlayerDrowned();
        Engine.Loop.RunFrames(3);

        Assert.Empty(calls);
        // The reflection check fails if a public static raiser taking a CarState or SceneObject is
        // added. IsSpecialName filters out the add and remove accessors of the events, which are
        // public static methods too.
        var raisers = typeof(GlobalEvents).GetMethods().Where(m => m.IsStatic && m.DeclaringType == typeof(GlobalEvents) && !m.IsSpecialName);
        Assert.DoesNotContain(raisers, m => m.GetParameters().Any(p => p.ParameterType == typeof(CarState) || p.ParameterType == typeof(SceneObject)));
    }

    [Fact]
    public void The_scene_behaviour_raises_the_in_car_event_and_the_other_four()
    {
        var seat = new SceneObject("car").Attach<VehicleEnterExit>();
        var horn = seat.SceneObject.Attach<VehicleController>();
        GlobalEvents.onPlayerInCarStateChanged += (inCar, car) => calls.Add($"inCar {inCar} {car == seat}");
        GlobalEvents.onCarHorn += car => calls.Add($"horn {car == horn}");
        GlobalEvents.onInteractiveUIVisible += visible => calls.Add($"ui {visible}");
        GlobalEvents.onIntentToSwitchScene += scene => calls.Add($"switch {scene}");
        var hub = new SceneObject("hub").Attach<GlobalEventsBehaviour>();

        // Leaving and entering raise the same event and differ only in the flag: false for the
        // exit, true for the entry.
        hub.OnPlayerExitCar(seat);
        hub.OnPlayerEnterCar(seat);
        hub.OnCarHorn(horn);
        hub.SetInteractiveUIVisible(true);
        // Scenes bind these methods as data.
        var button = new SceneEvent().AddTarget(hub, nameof(GlobalEventsBehaviour.SwitchScene), 2);
        // The event finds SwitchScene by its name and passes the stored argument 2, so the method
        // must stay callable with one int for such bindings to work.
        button.Invoke();

        Assert.Equal(new[] { "inCar False True", "inCar True True", "horn True", "ui True", "switch 2" }, calls);
    }

    [Fact]
    public void A_component_enabled_disabled_and_enabled_again_hears_each_raise_once()
    {
        var listener = new SceneObject("listener").Attach<RefuelListener>();
        listener.Enabled = false;
        // OnEnabled has now run twice and OnDisabled once, which leaves one subscription. Without
        // the removal in OnDisabled the next raise would count 2.
        listener.Enabled = true;
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        Assert.Equal(1, listener.Heard);

        // Switching off the whole object must unsubscribe the component as well, although its own
        // Enabled is not touched; the count stays at 1.
        listener.SceneObject.SetLive(false);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        Assert.Equal(1, listener.Heard);

        listener.SceneObject.SetLive(true);
        GlobalEvents.OnRefuel(GlobalEvents.RefuelType.GAS_STATION);
        // Going live again subscribed the listener once more, so this raise adds exactly one to
        // the earlier count.
        Assert.Equal(2, listener.Heard);
    }
}
