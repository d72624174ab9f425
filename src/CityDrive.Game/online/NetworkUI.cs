using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;

namespace CityDrive.Game.online;

/// <summary>
/// The online panel: its content shows only while connected, and online play gets a time limit from
/// the moment the panel is enabled. The limit running out, or the leave button, raises
/// <see cref="onClosed"/>; the listeners end the online game. A disconnection stops the limit quietly.
/// </summary>
/// <remarks>The limit runs from enabling, not from joining a room, and it fires in a room as well.</remarks>
public partial class NetworkUI : Behaviour, IRoomCallbacks
{
    public bool local;
    public float maxRemainingTime = 60f;
    public GUIGroup? ui;

    public static event VoidDelegate? onClosed;

    /// <summary>Drops the listeners an earlier test's engine left subscribed.</summary>
    internal static void ResetForTests() => onClosed = null;

    private IRoomClient? listenedTo;

    /// <summary>Whether the limit is counting.</summary>
    public bool TimerRunning => IsCallScheduled(nameof(TimeOut));

    protected override void OnEnabled()
    {
        Listen();
        Refresh();
        CancelCall(nameof(TimeOut));
        CallLater(nameof(TimeOut), maxRemainingTime);
    }

    protected override void OnDisabled()
    {
        CancelCall(nameof(TimeOut));
        listenedTo?.RemoveCallbacks(this);
        listenedTo = null;
    }

    // The client may be set after the panel woke (the first connect makes it): look again at each enable.
    private void Listen()
    {
        var client = TarvelNetwork.Client;
        if (client == listenedTo) return;
        listenedTo?.RemoveCallbacks(this);
        listenedTo = client;
        client?.AddCallbacks(this);
    }

    public void Refresh()
    {
        if (ui != null && !ui.IsDestroyed) ui.SceneObject.SetLive(TarvelNetwork.IsConnected && !local);
    }

    private void TimeOut() => Disconnect();

    /// <summary>The leave button: stops the limit and tells the listeners; leaving is theirs to do.</summary>
    public void Disconnect()
    {
        CancelCall(nameof(TimeOut));
        onClosed?.Invoke();
    }

    void IRoomCallbacks.OnConnectedToNetwork() => Refresh();

    void IRoomCallbacks.OnDisconnectedFromNetwork()
    {
        CancelCall(nameof(TimeOut));
        Refresh();
    }
}
