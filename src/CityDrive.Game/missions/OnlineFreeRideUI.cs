using System.Globalization;
using CityDrive.Game.foundation;
using CityDrive.Game.@interface;
using CityDrive.Game.online;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Network;
using CityDrive.Platform.UI;

namespace CityDrive.Game.missions;

/// <summary>
/// The free ride's display: the mission display with the room chat (a preview strip of the last lines,
/// the expanded history, the unread badge, the message field) and the joined and left popups. The chat
/// travels as "Chat" on this object's scene network view, relayed by the service to every client.
/// </summary>
/// <remarks>
/// Peers choose what they send: a line counts only from the sender it names, is cleaned and cut again
/// on receipt, and each sender gets a burst of <see cref="ChatRateLimit.Burst"/> lines, then one a second.
/// </remarks>
public partial class OnlineFreeRideUI : MissionUI, INetworkCallReceiver
{
    public const int MAX_VISIBLE_MESSAGES = 5;

    /// <summary>Lines the history keeps; older ones are forgotten (the unread count still counts them).</summary>
    public const int MAX_HISTORY = 100;

    /// <summary>Seconds the send button and Enter stay locked after a send.</summary>
    public const float SEND_LOCK_TIME = 1f;

    public const string ChatCall = "Chat";

    public GUIGroup? newMessagesUI;
    public UiText? newMessagesText;
    /// <summary>Everything of the chat: shown while the ride plays, put away with its end.</summary>
    public GUIGroup? chatLayer;

    public UiToggle? chatToggle;
    public UiButton? sendButton;
    public GUIGroup? emptyChatUI;
    public UiTextField? messageField;
    public GUIGroup? mainChatUI;
    public GUIGroup? chatPreviewUI;
    public GUIGroup? expandedChatUI;
    public UiRect? chatPreviewContainer;
    public SceneObject? chatMessagePopupTemplate;
    public UiToggle? mainChatToggle;
    public UiToggle? expandChatToggle;
    public UiRect? container;
    public SceneObject? playerConnectedPopup;
    public SceneObject? playerDisconnectedPopup;

    [NotCloned] public ChatMessageHolder[] chatHolder = [];
    [NotCloned] public readonly List<ChatMessage> chatMessages = new();
    [NotCloned] public int newMessages;

    public bool IsChatExpanded { get; private set; }
    public bool IsChatVisible { get; private set; }

    /// <summary>Whether the send button and Enter are locked after a send.</summary>
    public bool SendLocked => sendLock is { IsRunning: true };

    [NotCloned] private readonly ChatRateLimit rateLimit = new();
    [NotCloned] private Routine? sendLock;
    [NotCloned] private int editEndedFrame = -1;
    [NotCloned] private bool endPreloader;

    protected override void OnWake()
    {
        base.OnWake();
        // The preview strip is empty on waking (its lines come from the pool): every line found is a history line.
        chatHolder = SceneObject.GetAllBelow<ChatMessageHolder>(includeInactive: true);
        chatToggle?.SetOnQuietly(false);
        expandChatToggle?.SetOnQuietly(false);
        mainChatToggle?.SetOnQuietly(false);
        SetLive(chatPreviewUI, false);
        SetLive(newMessagesUI, false);
        SetLive(mainChatUI, false);
        SetLive(expandedChatUI, false);
        IsChatExpanded = false;
        IsChatVisible = false;
        messageField?.onEditDone.AddTarget(this, nameof(OnMessageEndEdit));
        if (messageField != null && messageField.MaxLength == 0) messageField.MaxLength = OnlineText.MaxMessageLength;
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        sendLock = null;
        if (sendButton != null && !sendButton.IsDestroyed) sendButton.Interactable = true;
    }

    // ---- sending ----------------------------------------------------------------------------

    /// <summary>The message field's end of editing: Enter sends, a cancelled edit (Escape) does not.</summary>
    public void OnMessageEndEdit(string text)
    {
        editEndedFrame = Engine.Time.FrameCount;
        if (string.IsNullOrEmpty(text) || messageField == null || messageField.EditCancelled) return;
        // A lost focus is no send either: only Enter ends an edit this way in the same frame.
        if (!Engine.Keyboard.WentDown(Key.Enter)) return;
        // Enter is locked as the button is; the text waits for the next press.
        if (SendLocked) return;
        SendChatMessage();
    }

    /// <summary>Sends the typed message when it holds more than white space; always empties the field and locks sending for a second.</summary>
    public void SendChatMessage()
    {
        if (messageField == null) return;
        var text = messageField.Text;
        if (text.Trim().Length > 0)
        {
            var number = TarvelNetwork.Client?.LocalPlayer?.Number ?? 0;
            TarvelNetwork.RPC(View, ChatCall, NetworkCallTarget.AllRelayed, false, OnlineText.CleanMessage(text), number);
        }
        messageField.Text = "";
        if (sendButton != null) sendButton.Interactable = false;
        StopRoutine(sendLock);
        sendLock = CoroutineUtility.Do(this, UnlockSend, SEND_LOCK_TIME);
    }

    private void UnlockSend()
    {
        sendLock = null;
        if (sendButton != null && !sendButton.IsDestroyed) sendButton.Interactable = true;
    }

    private NetworkView? View => SceneObject.TryGet<NetworkView>(out var view) ? view : null;

    // Enter opens the chat and puts the keys in the field; the Enter that just ended an edit does not.
    protected override void OnFrame()
    {
        if (messageField == null || !Engine.Keyboard.WentDown(Key.Enter)) return;
        if (messageField.IsFocused || editEndedFrame == Engine.Time.FrameCount) return;
        if (AttachedMission is not { CurrentStage: Mission.Stage.PLAYING }) return;
        if (Engine.Interface.Selected is UiTextField { IsFocused: true }) return;
        if (mainChatToggle != null && !mainChatToggle.IsOn) mainChatToggle.IsOn = true;
        else if (!IsChatVisible) SetChatVisible(true);
        if (messageField.SceneObject.IsLive) messageField.Focus();
    }

    // ---- receiving --------------------------------------------------------------------------

    public bool ReceiveCall(string name, object?[] args, NetworkCallInfo info)
    {
        if (name != ChatCall) return false;
        if (args.Length != 2 || args[0] is not string message || args[1] is not int playerId)
        {
            TarvelNetwork.DropCall(info, "Chat dropped: malformed arguments from player {0}", info.SenderId);
            return true;
        }
        Chat(message, playerId, info.SenderId);
        return true;
    }

    /// <summary>The "Chat" receiver: <paramref name="senderId"/> is the sender the service stamped on the call.</summary>
    public void Chat(string message, int playerId, int senderId)
    {
        if (playerId != senderId) return;
        var player = FindRoomPlayer(playerId);
        if (player == null) return;
        var text = OnlineText.CleanMessage(message);
        if (!rateLimit.Allow(playerId, Engine.Time.UptimePrecise)) return;

        var entry = new ChatMessage(TarvelNetwork.NetworkPlayer.With(player), text);
        chatMessages.Add(entry);
        if (chatMessages.Count > MAX_HISTORY) chatMessages.RemoveRange(0, chatMessages.Count - MAX_HISTORY);
        UpdateChat();
        if (!IsChatExpanded) AddPreviewLine(entry);
        if (!player.IsLocal && !IsChatVisible) newMessages++;
        UpdateNewMessagesUI();
    }

    private static RoomMember? FindRoomPlayer(int number)
    {
        var players = TarvelNetwork.Client?.Players;
        if (players == null) return null;
        for (var i = 0; i < players.Count; i++)
            if (players[i].Number == number) return players[i];
        return null;
    }

    private void AddPreviewLine(ChatMessage entry)
    {
        if (chatPreviewContainer == null || chatMessagePopupTemplate == null) return;
        var lines = chatPreviewContainer.Transform;
        if (lines.ChildCount >= MAX_VISIBLE_MESSAGES)
        {
            var oldest = lines.GetChild(MAX_VISIBLE_MESSAGES - 1).SceneObject;
            if (oldest.Get<ChatMessageHolder>() is { } old) old.Shown = null;
            PrefabPool.Destroy(chatMessagePopupTemplate, oldest);
        }
        var line = PrefabPool.Instantiate(chatMessagePopupTemplate, lines.Position, lines.Rotation, lines);
        line.Transform.MoveToFirst();
        if (line.Get<ChatMessageHolder>() is { } holder) ApplyMessage(entry, holder);
    }

    /// <summary>Fills the history lines: the newest on the first line; lines without a message are put away.</summary>
    public void UpdateChat()
    {
        SetLive(emptyChatUI, chatMessages.Count == 0);
        for (var i = 0; i < chatHolder.Length; i++)
        {
            var holder = chatHolder[i];
            if (holder == null || holder.IsDestroyed) continue;
            var index = chatMessages.Count - 1 - i;
            if (index >= 0)
            {
                holder.SceneObject.SetLive(true);
                ApplyMessage(chatMessages[index], holder);
            }
            else
            {
                holder.Shown = null;
                holder.SceneObject.SetLive(false);
            }
        }
    }

    public void ApplyMessage(ChatMessage message, ChatMessageHolder holder)
    {
        if (ReferenceEquals(holder.Shown, message)) return;
        holder.Shown = message;
        var member = message.player?.Player;
        if (holder.nickname != null) holder.nickname.Text = OnlineText.ShownNickname(member?.Nickname, member?.Number ?? 0) + " : ";
        if (holder.message != null) holder.message.Text = message.message;
        var utility = NetworkUtility.Instance;
        if (utility == null || holder.avatar == null) return;
        utility.GetAvatar(message.player, sprite => AvatarDelivered(holder, message, sprite));
    }

    // The picture may come later; by then a pooled line may show another message, and keeps its own.
    internal static void AvatarDelivered(ChatMessageHolder holder, ChatMessage message, UiSprite? sprite)
    {
        if (holder.IsDestroyed || !ReferenceEquals(holder.Shown, message) || holder.avatar == null) return;
        holder.avatar.Sprite = sprite;
    }

    public void UpdateNewMessagesUI()
    {
        newMessagesUI?.SetVisible(newMessages > 0);
        if (newMessagesText != null)
            newMessagesText.Text = newMessages < 100 ? newMessages.ToString(CultureInfo.InvariantCulture) : "99+";
    }

    // ---- chat panel -------------------------------------------------------------------------

    public void SetChatVisible(bool visible)
    {
        IsChatVisible = visible;
        mainChatUI?.SetVisible(visible);
        if (visible)
        {
            newMessages = 0;
            UpdateNewMessagesUI();
            chatPreviewUI?.SetVisible(!IsChatExpanded);
            expandedChatUI?.SetVisible(IsChatExpanded);
        }
        else
        {
            chatPreviewUI?.SetVisible(false);
            expandedChatUI?.SetVisible(false);
        }
    }

    public void SetChatExpanded(bool expanded)
    {
        IsChatExpanded = expanded;
        chatPreviewUI?.SetVisible(!expanded);
        expandedChatUI?.SetVisible(expanded);
    }

    // ---- players ----------------------------------------------------------------------------

    public void OnPlayerConnected(RoomMember player) => Popup(playerConnectedPopup, player);

    public void OnPlayerDisconnected(RoomMember player)
    {
        rateLimit.Forget(player.Number);
        Popup(playerDisconnectedPopup, player);
    }

    private void Popup(SceneObject? template, RoomMember player)
    {
        if (template == null || container == null) return;
        var popup = PrefabPool.Instantiate(template, container.Transform.Position, container.Transform.Rotation, container.Transform);
        popup.Transform.MoveToFirst();
        var text = popup.GetBelow<UiText>(includeInactive: true);
        if (text != null) text.Text = OnlineText.ShownNickname(player.Nickname, player.Number);
    }

    // ---- mission display --------------------------------------------------------------------

    /// <summary>The preloader over the end of a ride, for <paramref name="duration"/> seconds; the finish's stage leaves it up.</summary>
    public void ShowEndPreloader(float duration)
    {
        endPreloader = true;
        ShowPreloader(duration);
    }

    public override void AttachedMission_onMissionStageChanged(Mission.Stage stage, Mission mission)
    {
        base.AttachedMission_onMissionStageChanged(stage, mission);
        switch (stage)
        {
            case Mission.Stage.STARTED:
                SetLive(chatPreviewUI, false);
                SetLive(newMessagesUI, false);
                ClearHistory();
                newMessages = 0;
                UpdateChat();
                UpdateNewMessagesUI();
                break;
            case Mission.Stage.PLAYING:
                preloaderUI?.Hide();
                SetLive(chatLayer, true);
                break;
            case Mission.Stage.FINISHED:
                // The set-up's preloader goes; the one covering the swap back to the own car stays its time.
                if (!endPreloader) SetLive(preloaderUI, false);
                endPreloader = false;
                SetLive(chatLayer, false);
                break;
        }
    }

    public override void UpdateMissionUI()
    {
        base.UpdateMissionUI();
        if (AttachedMission is not { CurrentStage: Mission.Stage.STARTED }) return;
        ClearHistory();
        IsChatExpanded = false;
        IsChatVisible = false;
        SetLive(mainChatUI, false);
        SetLive(chatPreviewUI, false);
        SetLive(expandedChatUI, false);
        mainChatToggle?.SetOnQuietly(false);
        expandChatToggle?.SetOnQuietly(false);
    }

    // The history and the preview lines of the last ride go, and each sender's allowance with them.
    private void ClearHistory()
    {
        chatMessages.Clear();
        rateLimit.Clear();
        if (chatPreviewContainer == null || chatMessagePopupTemplate == null) return;
        var lines = chatPreviewContainer.Transform;
        for (var i = lines.ChildCount - 1; i >= 0; i--)
        {
            var line = lines.GetChild(i).SceneObject;
            if (line.Get<ChatMessageHolder>() is { } holder) holder.Shown = null;
            PrefabPool.Destroy(chatMessagePopupTemplate, line);
        }
    }

    private static void SetLive(Component? panel, bool live)
    {
        if (panel != null && !panel.IsDestroyed) panel.SceneObject.SetLive(live);
    }
}
