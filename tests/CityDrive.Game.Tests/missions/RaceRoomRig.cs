using System.Diagnostics;
using System.Numerics;
using CityDrive.Game.content.cars;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using static CityDrive.Game.missions.Mission;
using RoomService = CityDrive.RoomServer.RoomService;
using ServiceLimits = CityDrive.RoomServer.ServiceLimits;
using ServiceOptions = CityDrive.RoomServer.ServiceOptions;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// An online race of this game against scripted peers in a real room: the service on a free loopback
/// port inside the test process, the game on its own room client, each peer a bare client without a
/// scene that answers only what its script says. The race car is the catalogue's police car, so its
/// spawn goes through the room as a player's car does.
/// </summary>
/// <remarks>
/// Game time is frames counted, never the wall clock: what the game's own clocks bring (the 7 s before the
/// ready, a panel's minute) is waited for in game time with <see cref="InGame"/> or <see cref="For"/>;
/// whatever comes over the wire, a call relayed back to its own sender included, is waited for in real
/// time with <see cref="Until"/>.
/// </remarks>
public abstract class RaceRoomRig : RaceFixture, IAsyncLifetime
{
    public const int ViewId = 21;
    private const int WireTimeoutMs = 15000;
    protected const string CarId = CarDesigns.Police;

    protected RoomService Service = null!;
    protected RoomClient Game = null!;
    protected readonly List<Peer> Peers = [];
    protected readonly List<string> ServiceLog = [];
    protected LogCapture Log = null!;

    public async ValueTask InitializeAsync()
    {
        Service = await RoomService.StartAsync(new ServiceOptions
        {
            BindAddress = "127.0.0.1",
            Port = 0,
            // Every leave here is said (a disconnect, the service's stop): the silence limit only has to
            // outlast a machine so loaded that the service's threads stall for seconds.
            Limits = new ServiceLimits { SilenceTimeoutMs = WireTimeoutMs, HeartbeatMs = 250 },
            Templates = new HashSet<string> { CarId },
            Log = line => { lock (ServiceLog) ServiceLog.Add(line); },
        });
        CarTemplates.Register();
        var codec = new SceneObject("codec");
        codec.SetLive(false);
        codec.Attach<BandwidthOptimizer>().floatCompressors.Add(new CompressorFloatConfig { minValue = -128f, maxValue = 128f, precision = 0.01f });
        codec.SetLive(true);
        var police = Entry(CarId, CarTemplates.GameModel(CarId));
        police.prefabName = CarId;
        UseCatalogue(CarA, CarB, CarC, police);
        GameState.CurrentCar = CarId;
        GameState.Nickname = "Me";

        Game = new RoomClient(new RoomAddress("127.0.0.1", Service.Port), timeoutMs: WireTimeoutMs);
        Game.AttachTo(Engine.Loop);
        TarvelNetwork.Client = Game;
        NetworkView.Sink = Game;
        Game.RegisterTemplate(CarId, CarTemplates.GameModel(CarId));
        Log = new LogCapture();
    }

    // The test framework calls only this on a class that has both, so the fixture's own disposal (its
    // log capture, held clock and data folder) is called from here.
    public async ValueTask DisposeAsync()
    {
        try
        {
            Log.Dispose();
            foreach (var peer in Peers) peer.Client.Disconnect();
            Game.Disconnect();
            await StopService();
            TarvelNetwork.ResetForTests();
            NetworkView.ResetNetwork();
            BandwidthOptimizer.Instance = null;
        }
        finally
        {
            Dispose();
        }
    }

    private bool serviceStopped;

    /// <summary>Stops the room service, as a crash or a lost network would end it for everyone.</summary>
    protected async ValueTask StopService()
    {
        if (serviceStopped) return;
        serviceStopped = true;
        await Service.DisposeAsync();
    }

    /// <summary>An online race of <paramref name="racers"/> on the fixture's square, on the shared scene view.</summary>
    protected RaceMission OnlineRace(int racers, int places = 4, Action<RaceMission>? setup = null) => Circuit(r =>
    {
        r.missionID = "online_race_test";
        r.gameMode = BaseRaceV2.GameMode.MULTIPLAYER;
        r.isOnlineMission = true;
        r.racersCount = racers;
        var view = r.SceneObject.Attach<NetworkView>();
        view.viewId = ViewId;
        view.isSceneView = true;
        setup?.Invoke(r);
    }, places);

    /// <summary>Starts the race and confirms the nickname, as the dialog's OK does.</summary>
    protected static void Enter(RaceMission race)
    {
        race.StartMission();
        race.OnNicknameChanged(true, "Me");
    }

    /// <summary>A peer that connects now and joins the room of the race, or creates it with <paramref name="create"/>.</summary>
    protected Peer Join(string nickname, int racers, bool create = false)
    {
        var peer = new Peer(new RoomClient(new RoomAddress("127.0.0.1", Service.Port), timeoutMs: WireTimeoutMs) { Nickname = nickname, WithoutScene = true }, racers, create);
        Peers.Add(peer);
        return peer;
    }

    /// <summary>
    /// Runs game frames and the peers until <paramref name="until"/> holds, for what comes over the wire;
    /// fails after <paramref name="seconds"/> of real time. The frames spend no more game time than real
    /// time passes: a slow service (a loaded machine) must not run out the game's own clocks meanwhile,
    /// as a minute of game time in a few real seconds would.
    /// </summary>
    protected void Until(Func<bool> until, string what, double seconds = 60)
    {
        var clock = Stopwatch.StartNew();
        var played = 0.0;
        while (!until())
        {
            if (clock.Elapsed.TotalSeconds > seconds) Assert.Fail("waited in vain for " + what);
            var ahead = played - clock.Elapsed.TotalSeconds;
            if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
            Step();
            played += FrameRunner.Sixtieth;
        }
    }

    /// <summary>
    /// Runs game frames and the peers until <paramref name="until"/> holds, for what the game's own clocks
    /// bring; fails after <paramref name="gameSeconds"/> of game time, however long the frames take.
    /// </summary>
    protected void InGame(Func<bool> until, string what, double gameSeconds)
    {
        var frames = (int)Math.Ceiling(gameSeconds * 60);
        for (var frame = 0; !until(); frame++)
        {
            if (frame >= frames) Assert.Fail($"{gameSeconds} s of game time passed without {what}");
            Step();
        }
    }

    /// <summary>
    /// From the last car to the release of a race this game is master of: its ready call 7 s of game time
    /// later, the countdown once the service relays that call back, then the countdown's own time.
    /// </summary>
    protected void UntilReleased(BaseRaceV2 race)
    {
        For(BaseRaceV2.RACE_READY_DELAY);
        Until(() => race.CurrentStage == Stage.COUNTDOWN, "the countdown");
        Until(() => race.CurrentStage == Stage.PLAYING, "the release");
    }

    /// <summary>Runs game frames and the peers for <paramref name="gameSeconds"/> of game time; each frame gives the wire a moment.</summary>
    protected void For(double gameSeconds)
    {
        var frames = (int)Math.Ceiling(gameSeconds * 60);
        for (var i = 0; i < frames; i++) Step();
    }

    // A frame of the fixed clock: game time counts frames, whatever the wire takes.
    private void Step()
    {
        Engine.Loop.RunFrame(FrameRunner.Sixtieth);
        foreach (var peer in Peers) peer.Step();
        Thread.Sleep(1);
    }

    /// <summary>The game's own room record.</summary>
    protected RoomMember Me => Game.LocalPlayer!;

    /// <summary>A client of the room that is no game: it records what arrives and does what its script says.</summary>
    public sealed class Peer
    {
        private readonly int racers;
        private bool create;
        private bool asked;

        public Peer(RoomClient client, int racers, bool create)
        {
            Client = client;
            this.racers = racers;
            this.create = create;
            client.CallArrived += (view, name, args, info) =>
            {
                Calls.Add((name, args, info.SenderId));
                if (AnswerNumbers && name == BaseRaceV2.SET_PLAYER_NUMBER_CALL && args is [string id, int number] && id == Client.UserId)
                {
                    Number = number;
                    Call(BaseRaceV2.READY_CALL, NetworkCallTarget.All, Client.UserId);
                }
                if (SpawnOnStart && name == BaseRaceV2.START_RACE_CALL && CarViews.Length == 0) SpawnCar();
            };
            client.SpawnArrived += (owner, template, ids, _) => Spawns.Add((owner, template));
            client.Connect(NetworkVersion.AppId, NetworkVersion.GameVersion);
        }

        public RoomClient Client { get; }
        public List<(string Name, object?[] Args, int Sender)> Calls { get; } = [];
        public List<(int Owner, string Template)> Spawns { get; } = [];

        /// <summary>Answers its start number with "Ready", as a game does.</summary>
        public bool AnswerNumbers { get; set; } = true;

        /// <summary>Makes its car when the master starts the race, as a game does.</summary>
        public bool SpawnOnStart { get; set; } = true;

        public int Number { get; private set; } = -1;
        public int[] CarViews { get; private set; } = [];
        public RoomMember Member => Client.LocalPlayer!;
        public bool InRoom => Client.InRoom;

        public void Step()
        {
            Client.Step();
            if (asked || Client.State != ClientState.Idle) return;
            asked = true;
            if (create) Client.CreateRoom(null, TarvelNetwork.NetworkRoom.GenerateRoomOptions("online_race_test", (byte)racers), TarvelNetwork.Lobby);
            else Client.JoinRandomRoom(TarvelNetwork.NetworkRoom.GenerateRoomProperties("online_race_test"), (byte)racers, 2, TarvelNetwork.Lobby);
        }

        public bool Call(string name, NetworkCallTarget target, params object?[] args) => Client.SendCall(ViewId, name, target, args);

        public int[] SpawnCar()
        {
            var ids = Client.SendSpawn(CarId, new Vector3(5f * Math.Max(Number, 0), 0f, 60f), Quaternion.Identity, 0);
            if (CarViews.Length == 0) CarViews = ids;
            return ids;
        }

        public int Seen(string name) => Calls.Count(c => c.Name == name);
    }
}
