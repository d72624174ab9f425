using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// An online race's display gets the online panel inside its preloader: shown from the start to the
/// countdown, its minute covers the nickname, matchmaking, numbering and the cars' creation, never the
/// race itself. The running race keeps a leave button under the standings, bound to the same panel,
/// shown once the set-up card is put away.
/// </summary>
public static class OnlineRacePanel
{
    public const string LeaveButtonName = "Online Race Leave Button";
    public const float MaxRemainingTime = 60f;

    public static NetworkUI Build(RaceUI ui)
    {
        var card = ui.preloaderUI!.Get<UiRect>()!;
        // Room under the spinner and its text for the player count and the way out.
        card.SizeOffset = new Vector2(card.SizeOffset.X, card.SizeOffset.Y + 130f);
        var host = UiKit.Element(OnlineFreeRideBuilder.OnlinePanelName, card.Transform).AtTopLeft(0f, 250f, card.SizeOffset.X, 130f);
        var network = host.SceneObject.Attach<NetworkUI>();
        network.maxRemainingTime = MaxRemainingTime;
        var content = UiKit.Element("Content", host.Transform).Fill();
        network.ui = content.SceneObject.Attach<GUIGroup>();
        var players = UiKit.Label(content.Transform, "Players", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center);
        players.Rect.AtTopLeft(20f, 0f, card.SizeOffset.X - 40f, 36f);
        players.SceneObject.Attach<NetworkPlayersText>();
        Leave(content.Transform, network, "Leave Button").Get<UiRect>()!.AtTopLeft((card.SizeOffset.X - 240f) / 2f, 46f, 240f, 70f);

        // Under the standings card, which shows with the running panel; online races never restart, so
        // the place of the restart button is free.
        var standings = ui.mainUI!.SceneObject.GetAllBelow<UiRect>(includeInactive: true).First(r => r.SceneObject.Name == RaceDisplays.StandingsName);
        var running = Leave(standings.Transform, network, LeaveButtonName);
        running.Get<UiRect>()!.AtTopLeft(0f, standings.SizeOffset.Y + 12f, standings.SizeOffset.X, 60f);
        // The running panel is up from the start, the set-up card over it: one way out at a time.
        var swap = standings.SceneObject.Attach<LeaveButtonSwap>();
        swap.setUp = ui.preloaderUI;
        swap.button = running.SceneObject;
        return network;
    }

    private static UiButton Leave(Transform parent, NetworkUI network, string name)
    {
        var leave = UiKit.Button(parent, name, "", primary: false);
        LaunchSceneCanvas.Localized(leave.SceneObject.GetBelow<UiText>(includeInactive: true)!, OnlineFreeRideBuilder.LeaveId);
        // The panel is put away with the preloader while the race runs: the call still reaches it.
        leave.onClick.AddTarget(network, nameof(NetworkUI.Disconnect));
        return leave;
    }
}
