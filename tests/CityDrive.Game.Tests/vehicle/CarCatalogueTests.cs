/*
 * Checks the car catalogue from end to end: which locks let a car be used, how entries are found
 * by id or by tier weight, how the catalogue is read from its JSON asset, how models are made
 * locally or in a network room, and how an entry is copied. Entries and templates come from the
 * helpers of the CatalogueTest base, and flags are written straight into GameData so that the
 * gates can be tried against raw stored values. The asset folder and the network client are static
 * and would outlive a test, so the tests that set them clear them in a finally.
 */
using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.Tests.missions;
using CityDrive.Game.online;
using CityDrive.Game.vehicle;
using CityDrive.Game.Tests.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.Tests.vehicle;

public sealed class CarCatalogueTests : CatalogueTest
{
    /// <summary>
    /// Marks a flag that is not stored at all, which the rows keep apart from a stored 0, -1 or 2.
    /// </summary>
    private const int Absent = int.MinValue;
    private const string Email = "driver@example.org";

    private static void Store(string key, int value)
    {
        if (value != Absent) GameData.SetInt(key, value);
    }

    // ---- availability ----------------------------------------------------------------------

    [Theory]
    // primary, lock, stored owned flag, stored mission flag -> first gate, both gates
    [InlineData(LockType.NONE, LockType.NONE, Absent, Absent, true, true)]
    [InlineData(LockType.NONE, LockType.MONEY, Absent, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.MONEY, -1, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.MONEY, 1, Absent, true, true)]
    [InlineData(LockType.NONE, LockType.MONEY, 2, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.AD, Absent, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.AD, 1, Absent, true, true)]
    [InlineData(LockType.NONE, LockType.MISSION, Absent, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.MISSION, Absent, 2, true, false)]
    [InlineData(LockType.NONE, LockType.MISSION, Absent, 1, true, true)]
    [InlineData(LockType.NONE, LockType.MISSION, 1, Absent, true, false)]
    [InlineData(LockType.NONE, LockType.SOCIAL, Absent, Absent, true, true)]
    [InlineData(LockType.MISSION, LockType.NONE, Absent, Absent, false, false)]
    [InlineData(LockType.MISSION, LockType.NONE, Absent, 1, true, true)]
    [InlineData(LockType.MISSION, LockType.MONEY, Absent, 1, true, false)]
    [InlineData(LockType.MISSION, LockType.MONEY, 1, 1, true, true)]
    [InlineData(LockType.MISSION, LockType.MONEY, 1, Absent, false, false)]
    [InlineData(LockType.MONEY, LockType.NONE, Absent, Absent, true, true)]
    [InlineData(LockType.AD, LockType.NONE, Absent, Absent, true, true)]
    public void Both_gates_decide_by_lock_type_stored_flag_and_mission(
        LockType primary, LockType lockType, int owned, int completed, bool primaryAvailable, bool available)
    {
        // Only a stored 1 opens a gate; -1 and 2 count as locked. The owned flag answers for MONEY
        // and AD, the mission flag for MISSION, and neither stands in for the other. The two
        // places treat lock types differently: MONEY or AD as the primary lock holds nothing back,
        // nor does SOCIAL as the second lock.
        var car = AddCar("car_2107", primary, lockType, "mission_taxi");
        // The owned flag lies under a hashed key and the mission flag under its plain name. Both
        // are written after the entry was made, so the gates have to read them when asked.
        Store(HashedKey.Of("car_available_car_2107"), owned);
        Store("mission_taxi_completed", completed);

        Assert.Equal(primaryAvailable, car.PrimaryAvailable);
        // Available needs both gates. With MISSION and MONEY, an owned flag of 1 without the
        // mission flag gives false for both values, because the first gate is still shut.
        Assert.Equal(available, car.Available);
    }

    [Fact]
    public void Unlocking_a_money_car_stores_its_flag_under_the_hashed_key_at_once_and_saves_nothing()
    {
        var car = AddCar("hatch", lockType: LockType.MONEY);
        var key = HashedKey.Of("car_available_hatch");
        Assert.Equal(key, car.UniquePrefsTag);
        Assert.False(car.Available);

        car.Available = true;
        Assert.True(car.Available);
        Assert.Equal(1, GameData.GetInt(key, 0));

        // Locking again writes -1 instead of removing the key. The default of 0 in the read below
        // would show a removed key, so the two cases cannot be confused.
        car.Available = false;
        Assert.False(car.Available);
        Assert.Equal(-1, GameData.GetInt(key, 0));
        // The flag is readable in GameData at once, but no stored document exists yet; setting
        // Available does not save.
        Assert.Null(StoredDocument);
    }

    /// <summary>
    /// The list is split at commas and an entry must equal the address exactly. Empty entries do no
    /// harm, but a space after a comma or at the end becomes part of the entry and breaks the
    /// match, and so does different case. The null row leaves the car's key out of the remote
    /// settings altogether.
    /// </summary>
    [Theory]
    [InlineData("first@example.org," + Email, true)]
    [InlineData(Email, true)]
    [InlineData(",," + Email + ",", true)]
    [InlineData("first@example.org, " + Email, false)]
    [InlineData(Email + " ", false)]
    [InlineData("DRIVER@example.org", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_social_car_needs_the_signed_in_address_on_its_remote_list_as_written(string? list, bool available)
    {
        WriteProfile(Email);
        WriteRemoteSettings(list == null ? "{\"other\":\"x\"}" : "{\"car_police\":\"" + list + "\"}");
        var car = AddCar("car_police", LockType.SOCIAL);
        SignIn();

        Assert.Equal(available, car.PrimaryAvailable);
        Assert.Equal(available, car.Available);
        // The address must not reach the log in any spelling of upper and lower case, whether or
        // not the car opened.
        Assert.DoesNotContain(Logged, l => l.Text.Contains(Email, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_social_car_stays_locked_without_a_signed_in_address_and_with_a_money_lock_also_needs_its_flag()
    {
        WriteRemoteSettings("{\"van\":\"" + Email + "\"}");
        var car = AddCar("van", LockType.SOCIAL, LockType.MONEY);

        WriteProfile(Email);
        // A profile that has been written is not enough: the address stays empty until SignIn has
        // run.
        Assert.Equal("", NetworkUtility.GetUserEmail());
        // The money flag is set before signing in, so the social gate alone keeps the car shut.
        // After SignIn the car opens without the flag being touched again.
        car.Available = true;
        Assert.False(car.PrimaryAvailable); // listed, but nobody is signed in

        SignIn();
        Assert.Equal(Email, NetworkUtility.GetUserEmail());
        Assert.True(car.Available);
        // The reverse case: the address still matches, so the first gate stays open while the
        // missing flag shuts the car.
        car.Available = false;
        Assert.True(car.PrimaryAvailable);
        Assert.False(car.Available);
    }

    [Fact]
    public void A_signed_in_account_without_an_address_opens_no_social_car()
    {
        WriteProfile(null);
        // The list "," holds nothing but empty entries, and the account's address is empty too. A
        // bare comparison would find them equal and open the car, so an empty address must never
        // count as listed.
        WriteRemoteSettings("{\"van\":\",\"}");
        var car = AddCar("van", LockType.SOCIAL);
        SignIn();
        Assert.Equal("", NetworkUtility.GetUserEmail());
        Assert.False(car.Available);
    }

    // ---- lookups and tier searches ------------------------------------------------------------

    [Fact]
    public void Lookup_by_id_is_exact_and_takes_the_first_match()
    {
        // An entry with an empty id really exists here, so the null result for "" shows that an
        // empty id is refused and not merely unmatched.
        AddCar("");
        var first = AddCar("estate");
        // A second entry with the same id; the lookup must return the one added before it.
        AddCar("estate");
        Assert.Null(CarSettings.FindCarById(""));
        Assert.Null(CarSettings.FindCarById(null));
        Assert.Null(CarSettings.FindCarById("Estate"));
        Assert.Null(CarSettings.FindCarById("pickup"));
        Assert.Same(first, CarSettings.FindCarById("estate"));
    }

    /// <summary>
    /// For 10, 20, 20 and target 15 both distances are 5, so index 0 wins. An empty list also gives
    /// 0, which a caller cannot tell from the first tier. The last two rows need distances wider
    /// than an int: from 0, int.MinValue is 2147483648 away and int.MaxValue 2147483647, so the
    /// second tier is closer by one.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 20, 20 }, 20, 1)]
    [InlineData(new[] { 10, 20, 20 }, 15, 0)]
    [InlineData(new[] { 10, 20, 30 }, 1000, 2)]
    [InlineData(new[] { 10, 20, 30 }, -5, 0)]
    [InlineData(new int[0], 20, 0)]
    [InlineData(new[] { int.MinValue, int.MaxValue }, 0, 1)]
    [InlineData(new[] { int.MaxValue, int.MinValue }, -1, 1)]
    public void The_closest_tier_wins_and_a_tie_keeps_the_lowest(int[] weights, int target, int tier) =>
        Assert.Equal(tier, CarSettings.FindCloserCarTear(AddCar("car", weights: weights), target));

    [Fact]
    public void The_weight_search_keeps_cars_strictly_within_the_spread_in_catalogue_order()
    {
        // Against the target 19, the saloon's nearest tier is 20 at index 1 and the hatch's is 18
        // at index 0, both 1 away. The coupe is 81 away, and the car without tiers has nothing to
        // measure.
        var saloon = AddCar("saloon", weights: [10, 20, 20]);
        AddCar("no tiers");
        AddCar("coupe", weights: [100, 200]);
        var hatch = AddCar("hatch", weights: [18]);

        var found = CarSettings.FindCarsByCloserWeight(19, 2);
        Assert.Equal(new[] { saloon, hatch }, found.Keys);
        Assert.Equal(new[] { 1, 0 }, found.Values);

        // The spread itself is outside the range: a distance of 1 passes with spread 2 but fails
        // with spread 1.
        Assert.Empty(CarSettings.FindCarsByCloserWeight(19, 1));
        // Only listed ids are considered. The saloon and the coupe lie within 100 but are not
        // listed, "no tiers" is listed but has no weight, and "x" names no car.
        Assert.Equal(new[] { hatch }, CarSettings.FindCarsByCloserWeight(new HashSet<string> { "hatch", "no tiers", "x" }, 19, 100).Keys);
        // An empty id list allows no car at all; it does not mean that the filter is off.
        Assert.Empty(CarSettings.FindCarsByCloserWeight(new List<string>(), 19, 1000));
    }

    // ---- the asset ---------------------------------------------------------------------------

    [Fact]
    public void A_missing_catalogue_is_an_empty_one_reported_once_and_is_read_once_it_appears()
    {
        var resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(resources);
        Assets.SetFolder(resources);
        try
        {
            // Clearing the instance makes the next access go to the asset folder, which holds no
            // catalogue yet.
            CarSettings.SetInstanceForTests(null);
            Assert.Empty(CarSettings.Instance.cars);
            Assert.Null(CarSettings.FindCarById("hatch"));
            Assert.Empty(CarSettings.FindCarsByCloserWeight(0, int.MaxValue));
            // Three calls have asked for the catalogue by now, yet one error is logged, so a
            // missing asset does not flood the log.
            Assert.Single(Logged, l => l.Level == LogLevel.Error && l.Text.Contains("\"Cars\""));

            // Locks by name, the run-time and derived values are not the asset's to set.
            File.WriteAllText(Path.Combine(resources, "Cars.json"), """
                { "cars": [ { "id": "hatch", "lockType": "MONEY", "cost": 1200, "tuningTearsWeights": [1, 2],
                              "IsNew": false, "Available": true,
                              "aIConfigs": [ { "weight": 7, "weightReduction": 3 } ] } ] }
                """);
            var car = CarSettings.FindCarById("hatch");
            Assert.NotNull(car);
            Assert.Same(CarSettings.Instance, CarSettings.Instance);
            // deliverMinutes is not in the asset and takes its default of 30. IsNew stays true
            // although the asset says false, and Available below stays false although the asset
            // says true.
            Assert.Equal((LockType.MONEY, 1200, 30f, true), (car.lockType, car.cost, car.deliverMinutes, car.IsNew));
            Assert.False(car.Available);
            Assert.Equal((7, 3), (car.aIConfigs[0].weight, car.aIConfigs[0].weightReduction));
        }
        finally
        {
            Assets.SetFolder(null);
        }
    }

    [Fact]
    public void An_empty_entry_in_the_asset_keeps_its_index_and_every_search_passes_it_by()
    {
        var resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "Cars.json"), """
            { "cars": [ { "id": "hatch", "tuningTearsWeights": [10] }, null, { "id": "estate", "tuningTearsWeights": [12] } ] }
            """);
        Assets.SetFolder(resources);
        try
        {
            // Forces a fresh read, so that the catalogue comes from the asset just written and not
            // from an instance loaded earlier.
            CarSettings.SetInstanceForTests(null);
            var cars = CarSettings.Instance.cars;
            // Catalogue car i parks at spawn point i: the estate keeps the third point.
            Assert.Equal(new[] { "hatch", null, "estate" }, cars.Select(c => c?.id));
            Assert.Same(cars[2], CarSettings.FindCarById("estate"));
            // Both weights are 1 away from 11 and inside the spread of 5, so the search has to
            // step over the null between them to reach the estate. The search by id list below
            // meets the same null.
            Assert.Equal(new[] { "hatch", "estate" }, CarSettings.FindCarsByCloserWeight(11, 5).Keys.Select(c => c.id));
            Assert.Equal(new[] { "estate" }, CarSettings.FindCarsByCloserWeight(new[] { "estate" }, 11, 5).Keys.Select(c => c.id));
        }
        finally
        {
            Assets.SetFolder(null);
        }
    }

    // ---- models ------------------------------------------------------------------------------

    [Fact]
    public void A_model_is_a_local_copy_at_the_world_pose_under_its_parent_tied_to_its_entry()
    {
        var car = AddCar("estate");
        var template = CarTemplate("Estate");
        var parent = new SceneObject("Garage");
        // The parent is moved and turned so that world and local values differ; a model placed
        // relative to it would miss the position and rotation checked below.
        parent.Transform.SetPose(new Vector3(10, 0, 0), Rotation.FromEuler(new Vector3(0, 90, 0)));
        var rotation = Rotation.FromEuler(new Vector3(0, 30, 0));

        var model = car.InstantiateModel(template, new Vector3(1, 2, 3), rotation, parent.Transform);

        Assert.Same(parent.Transform, model.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), model.Transform.Position) < 1e-4f);
        Assert.True(Rotation.Angle(rotation, model.Transform.Rotation) < 0.01f);
        Assert.True(model.IsLive);
        // A local copy has its network view switched off, while the template's own view must stay
        // on, as checked at the end.
        Assert.False(model.Get<NetworkView>()!.Enabled);
        Assert.Same(car, model.Get<CarStateHolder>()!.state);
        Assert.NotNull(model.Transform.FindChild("Body"));
        // The template is content: it is left as it was.
        Assert.True(template.Get<NetworkView>()!.Enabled);
        Assert.Null(template.Get<CarStateHolder>());
    }

    [Fact]
    public void A_template_with_its_own_holder_keeps_one_holder_pointing_at_the_entry_and_copies_share_it()
    {
        var car = AddCar("pickup");
        var other = AddCar("other");
        var template = CarTemplate("Pickup");
        // The template's holder points at a different entry on purpose, so the model is right only
        // if that reference is replaced.
        template.Attach<CarStateHolder>().state = other;

        var model = car.InstantiateModel(template, Vector3.Zero, Quaternion.Identity, null);
        // The holder copied from the template is reused; a second one would leave two answers to
        // which car this is.
        Assert.Single(model.GetAll<CarStateHolder>());
        Assert.Same(car, model.Get<CarStateHolder>()!.state);

        // A copy of a live car (a race copy, say) is the same catalogue car, not a copy of the entry.
        var copy = SceneObject.Clone(model);
        Assert.Same(car, copy.Get<CarStateHolder>()!.state);
    }

    [Fact]
    public void Each_kind_of_model_comes_from_its_own_template()
    {
        var car = AddCar("saloon");
        car.gameModel = CarTemplate("Game");
        car.garageModel = CarTemplate("Garage");
        car.aiModel = CarTemplate("AI");

        // The template names tell which field each method used, since a local copy keeps the name
        // of its template.
        var made = new[]
        {
            car.InstantiateGameModel(Vector3.Zero, Quaternion.Identity, null, network: false),
            car.InstantiateGarageModel(Vector3.Zero, Quaternion.Identity, null),
            car.InstantiateAIModel(Vector3.Zero, Quaternion.Identity, null),
        };
        Assert.Equal(new[] { "Game", "Garage", "AI" }, made.Select(m => m.Name));
        Assert.All(made, m => Assert.Same(car, m.Get<CarStateHolder>()!.state));
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The room cases differ in what the client knows: InARoom has the prefab registered, while
    /// RefusedByTheRoom is in the room without it, so its spawn fails.
    /// </summary>
    public enum Online { Offline, OutsideARoom, InARoom, RefusedByTheRoom }

    /// <summary>
    /// Two models are asked for, so each failed online attempt gives two warnings. Being offline is
    /// an ordinary case and makes local models without a warning.
    /// </summary>
    [Theory]
    [InlineData(Online.Offline, false, 0)]
    [InlineData(Online.OutsideARoom, false, 2)]
    [InlineData(Online.InARoom, true, 0)]
    [InlineData(Online.RefusedByTheRoom, false, 2)]
    public void A_car_asked_for_online_is_spawned_in_the_room_or_made_locally(Online where, bool shared, int warnings)
    {
        var car = AddCar("car_police");
        car.gameModel = CarTemplate("Police");
        car.prefabName = "car_police";
        var parent = new SceneObject("Parked");
        var client = new FakeRoomClient { State = where == Online.Offline ? ClientState.Disconnected : where == Online.OutsideARoom ? ClientState.Idle : ClientState.InRoom };
        // Left out for RefusedByTheRoom, whose state above is InRoom as well; this missing
        // template is the whole difference between the two.
        if (where == Online.InARoom) client.RegisterTemplate("car_police", CarTemplate("Police network"));
        TarvelNetwork.Client = client;
        try
        {
            var model = car.InstantiateGameModel(new Vector3(0, 0, 5), Quaternion.Identity, parent.Transform, network: true);
            var other = car.InstantiateMultiplayerModel(new Vector3(0, 0, 9), Quaternion.Identity, 3);

            Assert.Equal(warnings, Logged.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("car_police")));
            Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Error);
            foreach (var m in new[] { model, other })
            {
                // The network template has a name of its own, so the name shows whether the model
                // came from the room or was made locally from gameModel.
                Assert.Equal(shared ? "Police network" : "Police", m.Name);
                Assert.Same(car, m.Get<CarStateHolder>()!.state);
                if (!shared) Assert.False(m.Get<NetworkView>()!.Enabled);
            }
            Assert.Same(parent.Transform, model.Transform.Parent);
            // A refused spawn is still recorded, so both room cases list two requests, and the
            // other two cases must not ask the room at all. The game model goes out with 0, the
            // multiplayer model with the 3 passed to it.
            Assert.Equal(where is Online.InARoom or Online.RefusedByTheRoom ? [("car_police", (byte)0), ("car_police", (byte)3)] : [], client.Spawns);
        }
        finally
        {
            TarvelNetwork.Client = null;
        }
    }

    // ---- copies ------------------------------------------------------------------------------

    [Fact]
    public void A_copy_of_an_entry_has_its_own_values_and_lists_and_shares_its_content()
    {
        var car = AddCar("coupe", LockType.MISSION, LockType.MONEY, "mission_taxi", 5, 6);
        car.icon = new UiSprite(new ImageTexture(2, 2), "coupe");
        car.gameModel = CarTemplate("Coupe");
        car.garageModel = CarTemplate("Coupe garage");
        car.aiModel = CarTemplate("Coupe AI");
        car.prefabName = "Coupe";
        car.cost = 25000;
        car.engineModel = "V6";
        (car.power, car.maxSpeed, car.deliverMinutes) = (250, 240, 12f);
        car.aIConfigs.Add(new CarState.AIConfig { weight = 3, turbo = 2 });
        // A new entry starts with IsNew true, so it is set to false here to show that the copy
        // carries the value over and does not start afresh.
        car.IsNew = false;

        var copy = car.Clone();

        Assert.NotSame(car, copy);
        // Icon and models are content and are shared by reference; the plain values and lists
        // further down belong to the copy.
        Assert.Same(car.icon, copy.icon);
        Assert.Same(car.gameModel, copy.gameModel);
        Assert.Same(car.garageModel, copy.garageModel);
        Assert.Same(car.aiModel, copy.aiModel);
        Assert.Equal(
            (car.id, car.prefabName, car.primaryLock, car.lockType, car.cost, car.missionId, car.engineModel, car.power, car.maxSpeed, car.deliverMinutes, car.IsNew),
            (copy.id, copy.prefabName, copy.primaryLock, copy.lockType, copy.cost, copy.missionId, copy.engineModel, copy.power, copy.maxSpeed, copy.deliverMinutes, copy.IsNew));
        Assert.Equal(new[] { 5, 6 }, copy.tuningTearsWeights);
        Assert.Equal((3, 2), (copy.aIConfigs[0].weight, copy.aIConfigs[0].turbo));

        copy.tuningTearsWeights.Add(7);
        // Changes an element inside the list and not just the list: the source must still read 3,
        // so each AIConfig has to be copied as well.
        copy.aIConfigs[0].weight = 9;
        copy.aIConfigs.Add(new CarState.AIConfig());
        copy.IsNew = true;
        Assert.Equal(new[] { 5, 6 }, car.tuningTearsWeights);
        Assert.Single(car.aIConfigs);
        Assert.Equal(3, car.aIConfigs[0].weight);
        Assert.False(car.IsNew);
    }

    // ---- missions ----------------------------------------------------------------------------

    private sealed class Errand : BareMission
    {
    }

    /// <summary>
    /// The same rule as for the locks: only a stored 1 counts, so neither 0, 2 nor a missing flag
    /// completes a mission.
    /// </summary>
    [Theory]
    [InlineData(Absent, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_mission_counts_as_completed_only_with_its_stored_flag_at_1(int stored, bool completed)
    {
        Store("mission_taxi_completed", stored);
        var mission = new SceneObject("Taxi").Attach<Errand>();
        // The id is set after the component is attached, so IsCompleted has to look the flag up by
        // the id it has when asked.
        mission.missionID = "mission_taxi";

        Assert.Equal(completed, Mission.IsMissionCompleted("mission_taxi"));
        Assert.Equal(completed, mission.IsCompleted);
        // The flag belongs to one id; a stored 1 for the taxi mission must not complete another.
        Assert.False(Mission.IsMissionCompleted("mission_other"));
    }
}
