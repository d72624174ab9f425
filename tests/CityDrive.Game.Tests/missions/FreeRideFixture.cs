using System.Numerics;
using CityDrive.Game.content.missions;
using CityDrive.Game.foundation;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Game.Tests.foundation;
using CityDrive.Game.Tests.online;
using CityDrive.Game.vehicle;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

using CityDrive.Game.content.sound;

namespace CityDrive.Game.Tests.missions;

/// <summary>
/// The controller scene with the game's free ride and its display (as the game scene builds them,
/// spawn points in a row 10 m apart), a fake room client, and helpers that play the service's answers.
/// </summary>
public abstract class FreeRideFixture : GameControllerFixture
{
    public const string CarTemplateName = "car-a-net";
    public const int LocalNumber = 2;

    protected readonly FakeRoomClient Client = new() { Nickname = "Me" };
    protected readonly SceneObject Model;
    protected OnlineFreeRide Ride = null!;
    protected OnlineFreeRideUI Ui = null!;
    protected readonly RoomMember Rita = new(5, "Rita", "rita", isLocal: false);

    protected FreeRideFixture()
    {
        EnterNicknameDialog.ResetForTests();
        NetworkView.ResetNetwork();
        // The display's buttons click with the library's sounds, registered by whatever test ran before.
        SoundLibrary.Register();
        Model = CarTemplate("Car A");
        var entry = Entry("a", Model);
        entry.prefabName = CarTemplateName;
        Client.Templates[CarTemplateName] = Model;
        UseCatalogue(entry);
        GameState.CurrentCar = "a";
        TarvelNetwork.Client = Client;
        NetworkView.Sink = Client;
        Load(spawnCount: 1);
    }

    public override void Dispose()
    {
        TarvelNetwork.Client = null;
        TarvelNetwork.ResetForTests();
        NetworkView.ResetNetwork();
        EnterNicknameDialog.ResetForTests();
        base.Dispose();
    }

    /// <summary>The ride's spawn points: in a row along x, 10 m apart, square to the world.</summary>
    protected static (Vector3, float)[] Row(int count) =>
        Enumerable.Range(0, count).Select(i => (new Vector3(40f + 10f * i, 0f, 0f), 0f)).ToArray();

    /// <summary>Builds the ride and its display and switches them on, as the game scene does.</summary>
    protected void BuildRide(int spawnPoints = 3, Action? beforeFirstFrame = null)
    {
        var canvas = MissionDisplays.Canvas();
        var root = OnlineFreeRideBuilder.Build(Row(spawnPoints), canvas.Transform);
        root.SetLive(true);
        Ride = root.Get<OnlineFreeRide>()!;
        Ui = (OnlineFreeRideUI)Ride.ui!;
        beforeFirstFrame?.Invoke();
        Frames();
    }

    /// <summary>Answers the pending nickname question as the dialog's OK (or Cancel) does.</summary>
    protected static void AnswerNickname(bool ok, string nickname)
    {
        var handler = EnterNicknameDialog.onNicknameSelected;
        Assert.NotNull(handler);
        EnterNicknameDialog.ResetForTests();
        handler(ok, nickname);
    }

    /// <summary>Start, nickname, connection, the room (with <paramref name="others"/> in it) and the 2.5 s to PLAYING.</summary>
    protected void Ride_Started_And_Playing(params RoomMember[] others)
    {
        Ride.StartMission();
        AnswerNickname(true, "Me");
        Client.AnswerConnected();
        Client.AnswerJoined(OnlineFreeRideBuilder.MissionId, false, LocalNumber, others);
        NetworkView.LocalPlayerId = LocalNumber;
        Seconds(2.6);
        Assert.Equal(Mission.Stage.PLAYING, Ride.CurrentStage);
    }

    /// <summary>A "Chat" call arriving on the display's view, stamped with <paramref name="sender"/>.</summary>
    protected bool Receive(int sender, params object?[] args) =>
        Ui.ReceiveCall(OnlineFreeRideUI.ChatCall, args, new NetworkCallInfo(sender, 0, Ui.Get<NetworkView>()));

    protected IEnumerable<(string Name, object?[] Args)> ChatsSent =>
        Client.Sent.Where(s => s.Name == OnlineFreeRideUI.ChatCall).Select(s => (s.Name, s.Args));
}
