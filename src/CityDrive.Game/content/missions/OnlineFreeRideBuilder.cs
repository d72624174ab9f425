/*
 * Builds the online free ride as two object trees: the sleeping mission with its spawn points, and
 * its display under the caller's canvas. The plan overload of Build first picks the places with
 * SpawnPlaces, and the other one sets up the mission, lays out the points and calls Display last,
 * linking the two through ride.ui. Display passes one OnlineFreeRideUI through Preloader, Running,
 * Chat and Popups, and each hangs its controls on it. Preloader has to come before Running,
 * because it makes the NetworkUI that both leave buttons call. Roots are switched off before
 * components are attached, so that nothing wakes half configured.
 */
using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Game.foundation;
using CityDrive.Platform.Network;
using CityDrive.Platform.Physics;
using CityDrive.Platform.UI;
using CityDrive.Game.content.city;
using CityDrive.Game.content.scenes;
using CityDrive.Game.content.ui;

namespace CityDrive.Game.content.missions;

/// <summary>
/// The online free ride: the mission with eight spawn points on the city's wide streets near where
/// play begins, and its display with the online panel in the preloader, the leave button, the room
/// chat and the joined and left popups.
/// </summary>
public static class OnlineFreeRideBuilder
{
    /// <summary>
    /// Also the localization id of the running card's title, so a change here needs the text entry
    /// to follow.
    /// </summary>
    public const string MissionId = "online_free_ride";
    public const string MissionName = "Online Free Ride";
    public const string DisplayName = "Online Free Ride Display";
    public const string SpawnPointsName = "SpawnPoints";
    public const int MaxPlayers = 8;
    /// <summary>
    /// An upper limit, not a promise: SpawnPlaces returns fewer when the city has too few suitable
    /// roads.
    /// </summary>
    public const int SpawnCount = 8;

    /// <summary>The display's scene view: the same id on every client, below the players' own ids.</summary>
    public const int ChatViewId = 160;

    /// <summary>The chat panel's width, canvas units: clear of the fuel gauge on the left and the guidance tips in the middle.</summary>
    public const float ChatWidth = 560f;

    /// <summary>
    /// The panel's width less 16 units at each side: 560 - 32 = 528. Chat rows take their widths
    /// from it, so they follow a change of ChatWidth.
    /// </summary>
    private const float LinesWidth = ChatWidth - 32f;

    /// <summary>Lines of the expanded history.</summary>
    public const int HistoryLines = 8;

    public const string ChatToggleName = "Chat Toggle";
    public const string ChatPanelName = "Chat Panel";
    public const string MessageFieldName = "Message Field";
    public const string SendButtonName = "Send Button";
    public const string ExpandToggleName = "Expand Toggle";
    /// <summary>
    /// Two buttons carry this name, one in the preloader card and one in the running card, so a
    /// search by name across the whole display can meet either.
    /// </summary>
    public const string LeaveButtonName = "Leave Button";
    public const string OnlinePanelName = "Online Panel";
    public const string PreviewName = "Chat Preview";
    public const string HistoryName = "Chat History";

    public const string ChatId = "online_chat";
    public const string ChatEmptyId = "online_chat_empty";
    public const string ChatHintId = "online_chat_hint";
    public const string ChatSendId = "online_chat_send";
    public const string ChatExpandId = "online_chat_expand";
    public const string JoinedId = "online_player_joined";
    public const string LeftId = "online_player_left";
    public const string LeaveId = "online_leave";
    public const string ConnectingId = "online_connecting";

    /// <summary>Metres between two spawn points, at least: a car's length and more.</summary>
    public const float SpawnSpacing = 12f;

    /// <summary>Builds the ride asleep; the caller switches it on.</summary>
    public static SceneObject Build(CityPlan plan, Transform canvas) => Build(SpawnPlaces(plan), canvas);

    /// <summary>The ride with its spawn points at <paramref name="places"/> (position, heading in degrees), asleep.</summary>
    public static SceneObject Build(IReadOnlyList<(Vector3 Position, float Yaw)> places, Transform canvas)
    {
        var root = new SceneObject(MissionName);
        // Switched off before the mission is attached, so that it wakes only when the caller
        // switches the root on, with its fields, spawn points and display in place.
        root.SetLive(false);
        var ride = root.Attach<OnlineFreeRide>();
        ride.missionID = MissionId;
        ride.isOnlineMission = true;
        ride.restartAvailable = false;
        ride.missionExitAvailable = true;
        ride.showAlways = true;
        ride.showStartTriggers = false;
        ride.doubleRewardAtFirstComplete = false;
        ride.lockAfterComplete = 0f;
        ride.lockAfterFailure = 0f;
        ride.moveMissionPlaceFirst = false;
        ride.maxPlayers = MaxPlayers;
        // A mask with one bit for each of the two car layers, the player's and the remote ones;
        // props and other layers do not count.
        ride.spawnCollision = new LayerMask((1 << CityLayers.PlayerCars) | (1 << CityLayers.RemoteCars));

        var points = new SceneObject(SpawnPointsName);
        points.Transform.SetParent(root.Transform, false);
        points.Attach<SpawnPoints>();
        // Names count from 1 in the order of the places, so with SpawnPlaces "Spawn 1" lies on the
        // road that was nearest the player's start and could take a point.
        var n = 1;
        foreach (var (position, yaw) in places)
        {
            var point = new SceneObject($"Spawn {n++}");
            point.Layer = CityLayers.TriggerZones;
            point.Transform.SetParent(points.Transform, false);
            // Heading 0 looks along +Z and 90 along +X, the same convention in which SpawnPlaces
            // works out its yaw.
            point.Transform.SetPose(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        }
        // The display hangs under the canvas and not under the ride's root: switching or
        // destroying the root does not by itself do the same to the display.
        ride.ui = Display(canvas);
        return root;
    }

    /// <summary>
    /// Up to <see cref="SpawnCount"/> places in the inner lanes of the straight, world-square four-lane
    /// streets nearest the player's start (not the parked cars' street, no bridge), both directions,
    /// <see cref="SpawnSpacing"/> apart at least: position and heading in degrees.
    /// </summary>
    public static List<(Vector3 Position, float Yaw)> SpawnPlaces(CityPlan plan)
    {
        // Roads are planned in two dimensions, so the start drops its height: the vector's Y holds
        // world Z here and in the road directions below.
        var start = new Vector2(plan.PlayerSpawn.Position.X, plan.PlayerSpawn.Position.Z);
        var roads = new List<CityRoad>();
        foreach (var road in plan.Roads)
        {
            // A line of exactly two points is a straight one, so a single direction holds for the
            // whole road.
            if (road.Kind is not (CityRoadKind.Boulevard or CityRoadKind.Avenue) || road.Line.PointCount != 2) continue;
            // The cuts at both ends are taken off before measuring: a 100 m road with cuts of 15 m
            // and 20 m keeps 65 m and passes, with cuts of 25 m and 20 m it keeps 55 m and is left
            // out.
            if (road.ParkingLanes || road.IsBridge || road.Length - road.CutStart - road.CutEnd < 60f) continue;
            var d = road.Line.DirectionAt(0f);
            // One component of the unit direction must reach 0.999, which allows about 2.6 degrees
            // off a world axis; a diagonal street has about 0.71 in both and is skipped.
            if (MathF.Abs(d.X) < 0.999f && MathF.Abs(d.Y) < 0.999f) continue;
            roads.Add(road);
        }
        // Nearest first, measured to each road's middle and not to its closest point, so a long
        // road passing right by the start can rank behind a short one.
        roads.Sort((a, b) => Vector2.Distance(Middle(a), start).CompareTo(Vector2.Distance(Middle(b), start)));
        var places = new List<(Vector3, float)>();
        // Two per road first (one each way), then two more on the same roads if the city is small.
        for (var pass = 0; pass < 2 && places.Count < SpawnCount; pass++)
        {
            // Four roads fill all eight places in the first pass. With three roads it gives six,
            // and the second pass starts again at the nearest road for the other two.
            foreach (var road in roads)
            {
                if (places.Count >= SpawnCount) break;
                var usable = road.Length - road.CutStart - road.CutEnd;
                // The middle of the usable stretch, not of the road: length 100 with cuts of 20
                // and 10 leaves 70, so mid is 20 + 35 = 55.
                var mid = road.CutStart + usable / 2f;
                // The first pass puts its pair 10 m either side of mid, 20 m apart along the road.
                // The second goes a quarter of the usable length out, and TryAdd refuses it when
                // that is under 12 m from the first pair: 100 m gives 25 - 10 = 15 and fits, 60 m
                // gives 15 - 10 = 5 and does not. A road needs 88 m to take four.
                var along = pass == 0 ? 10f : usable / 4f;
                // The highest lane index of a direction: 1 with two lanes, and held at 0 should a
                // road report none.
                var lateral = road.LaneOffset(Math.Max(0, road.LanesPerDirection - 1));
                var dir = road.Line.DirectionAt(mid);
                // X comes before Y in Atan2 because the heading is measured from +Z: direction (0,
                // 1) gives 0, (1, 0) gives 90 and (-1, 0) gives -90.
                var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                TryAdd(places, CityPolyline.To3(road.Line.Offset(mid - along, lateral), 0.3f), yaw);
                // The count is checked again since the line above may have just filled the last
                // place. The mirrored lateral offset is the opposite carriageway, hence the
                // heading turned by 180 degrees.
                if (places.Count < SpawnCount) TryAdd(places, CityPolyline.To3(road.Line.Offset(mid + along, -lateral), 0.3f), yaw + 180f);
            }
        }
        return places;
    }

    /// <summary>
    /// Used only to rank the roads; it ignores the cuts, so it can differ from the mid around which
    /// the places are laid.
    /// </summary>
    private static Vector2 Middle(CityRoad road) => road.Line.PointAt(road.Length / 2f);

    /// <summary>
    /// Drops a place silently when an earlier one is closer than SpawnSpacing, so callers must go
    /// by the list's count and not by their number of calls. Exactly 12 m apart is accepted.
    /// </summary>
    private static void TryAdd(List<(Vector3 Position, float Yaw)> places, Vector3 position, float yaw)
    {
        foreach (var (p, _) in places)
            if (Vector3.Distance(p, position) < SpawnSpacing) return;
        places.Add((position, yaw));
    }

    // ---- display ----------------------------------------------------------------------------------

    private static OnlineFreeRideUI Display(Transform canvas)
    {
        LaunchSceneCanvas.EnsureLocalization();
        var root = UiKit.Element(DisplayName, canvas).Fill();
        // Off while it is being filled, so that the network view has its id and the display its
        // references before either wakes.
        root.SceneObject.SetLive(false);
        var view = root.SceneObject.Attach<NetworkView>();
        view.viewId = ChatViewId;
        view.isSceneView = true;
        var ui = root.SceneObject.Attach<OnlineFreeRideUI>();
        var panel = Preloader(root.Transform, ui);
        Running(root.Transform, ui, panel);
        // The chat belongs to the ride: its layer shows when the ride plays and goes with its end.
        var chatLayer = UiKit.Element("Chat Layer", root.Transform).Fill();
        ui.chatLayer = chatLayer.SceneObject.Attach<GUIGroup>();
        Chat(chatLayer.Transform, ui);
        chatLayer.SceneObject.SetLive(false);
        Popups(root.Transform, ui);
        // Wakes the display with its fields set. The preloader card, the running card and the chat
        // layer were each switched off themselves and stay so, which leaves only the empty popup
        // column live beneath the root.
        root.SceneObject.SetLive(true);
        return ui;
    }

    // The preloader card with the online panel inside: the panel lives only while the preloader is shown,
    // so its time limit covers nickname, matchmaking and the car's creation, never the ride itself.
    private static NetworkUI Preloader(Transform root, OnlineFreeRideUI ui)
    {
        var card = UiKit.Card(root, MissionDisplays.PreloaderName).Centered(460f, 360f, 0f, 30f);
        var track = UiKit.Image(card.Transform, "Spinner", UiSprites.Ring, UiStyle.Neutral);
        // Centred in the 460 wide card: (460 - 120) / 2 = 170. The arc is a child that fills this
        // track, so moving the track moves both.
        track.Rect.AtTopLeft(170f, 30f, 120f, 120f);
        var arc = UiKit.Image(track.Transform, "Arc", UiSprites.Ring, UiStyle.Accent);
        arc.Rect.Fill();
        arc.Kind = ImageKind.Filled;
        arc.FillShape = FillShape.FullTurn;
        // A little over a quarter of the ring, about 100 degrees, so that its turning can be seen
        // against the full grey track.
        arc.FillFraction = 0.28f;
        arc.SceneObject.Attach<LoadingSpinner>();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Text", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Center, bold: true), ConnectingId).Rect.AtTopLeft(20f, 166f, 420f, 50f);

        var host = UiKit.Element(OnlinePanelName, card.Transform).AtTopLeft(0f, 220f, 460f, 130f);
        var network = host.SceneObject.Attach<NetworkUI>();
        network.maxRemainingTime = 60f;
        // The group handed to the NetworkUI is a child of its host, so hiding the content does not
        // switch off the object that carries the NetworkUI.
        var content = UiKit.Element("Content", host.Transform).Fill();
        network.ui = content.SceneObject.Attach<GUIGroup>();
        var players = UiKit.Label(content.Transform, "Players", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center);
        players.Rect.AtTopLeft(20f, 0f, 420f, 36f);
        players.SceneObject.Attach<NetworkPlayersText>();
        var leave = LeaveButton(content.Transform, network);
        leave.Get<UiRect>()!.AtTopLeft(110f, 46f, 240f, 70f);
        ui.preloaderUI = card.SceneObject.Attach<GUIGroup>();
        card.SceneObject.SetLive(false);
        return network;
    }

    /// <summary>
    /// Makes the same button for both cards and leaves its placing to the caller. Either one ends
    /// the connection through the single NetworkUI passed in.
    /// </summary>
    private static UiButton LeaveButton(Transform parent, NetworkUI network)
    {
        var leave = UiKit.Button(parent, LeaveButtonName, "", primary: false);
        // The display is asleep while it is built, so the search for the button's label has to
        // include inactive objects.
        LaunchSceneCanvas.Localized(leave.SceneObject.GetBelow<UiText>(includeInactive: true)!, LeaveId);
        // The panel may be put away with the preloader: the call still reaches it (it skips only destroyed targets).
        leave.onClick.AddTarget(network, nameof(NetworkUI.Disconnect));
        return leave;
    }

    // Where the missions' running panel sits, between the indicator and light switches.
    private static void Running(Transform root, OnlineFreeRideUI ui, NetworkUI network)
    {
        var card = UiKit.Card(root, MissionDisplays.RunningPanelName);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        // The pivot on the left edge makes the offset below the card's left side: it starts 188
        // units right of the canvas centre and grows to the right. The chat toggle mirrors this
        // with a right pivot and -188.
        card.Pivot = new Vector2(0f, 1f);
        card.SizeOffset = new Vector2(MissionDisplays.RunningWidth, 104f);
        card.AnchorOffset = new Vector2(188f, -18f);
        ui.mainUI = card.SceneObject.Attach<GUIGroup>();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.SmallSize, UiStyle.AccentLight, UiAlign.Left, bold: true), MissionId).Rect.AtTopLeft(20f, 10f, 150f, 30f);
        var players = UiKit.Label(card.Transform, "Players", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true);
        players.Rect.AtTopLeft(20f, 44f, 130f, 48f);
        players.SceneObject.Attach<NetworkPlayersText>();
        var leave = LeaveButton(card.Transform, network);
        leave.Get<UiRect>()!.AtTopLeft(150f, 22f, 124f, 60f);
        card.SceneObject.SetLive(false);
    }

    // ---- chat ---------------------------------------------------------------------------------

    private static void Chat(Transform root, OnlineFreeRideUI ui)
    {
        // Left of the missions' running panel, in the free top band right of the driving display's buttons.
        var toggleRect = UiKit.Element(ChatToggleName, root);
        toggleRect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        toggleRect.Pivot = new Vector2(1f, 1f);
        toggleRect.SizeOffset = new Vector2(150f, 84f);
        toggleRect.AnchorOffset = new Vector2(-188f, -28f);
        var background = toggleRect.SceneObject.Attach<UiImage>();
        background.Sprite = UiSprites.Rounded;
        background.Kind = ImageKind.Sliced;
        background.Color = UiStyle.Panel;
        var toggle = toggleRect.SceneObject.Attach<UiToggle>();
        var on = UiKit.Image(toggleRect.Transform, "On", UiSprites.Rounded, UiStyle.Accent);
        on.Rect.Fill();
        // The background takes the tints of the control's states, while the accent image shows
        // that the toggle is on; the border and label come after it so that it does not cover
        // them.
        toggle.TintTarget = background;
        toggle.Graphic = on;
        toggle.Colors = UiStyle.Controls;
        UiKit.Image(toggleRect.Transform, "Border", UiSprites.Outline, UiStyle.PanelBorder).Rect.Fill();
        LaunchSceneCanvas.Localized(UiKit.Label(toggleRect.Transform, "Label", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Center, bold: true), ChatId).Rect.Fill();
        toggle.onValueChanged.AddTarget(ui, nameof(OnlineFreeRideUI.SetChatVisible));
        // One toggle serves both of the display's references, so there is no second one to keep in
        // step.
        ui.mainChatToggle = toggle;
        ui.chatToggle = toggle;

        var badge = UiKit.Image(toggleRect.Transform, "Badge", UiSprites.Circle, MissionDisplays.Failure);
        badge.Rect.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        badge.Rect.Pivot = new Vector2(0.5f, 0.5f);
        badge.Rect.SizeOffset = new Vector2(48f, 48f);
        // The badge's centre lies 6 units inside the corner and its radius is 24, so it sticks out
        // 18 units above and to the right of the toggle.
        badge.Rect.AnchorOffset = new Vector2(-6f, -6f);
        ui.newMessagesUI = badge.SceneObject.Attach<GUIGroup>();
        ui.newMessagesText = UiKit.Label(badge.Transform, "Count", "", UiStyle.SmallSize, UiStyle.Text, UiAlign.Center, bold: true);
        ui.newMessagesText.Rect.Fill();

        // The panel hangs under the top-left buttons, clear of the fuel gauge, the guidance tips at the
        // top centre and the steering at the bottom left.
        var card = UiKit.Card(root, ChatPanelName);
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.Pivot = new Vector2(1f, 1f);
        card.SizeOffset = new Vector2(ChatWidth, 500f);
        // The toggle ends 28 + 84 = 112 units below the top edge, so the panel starts 12 units
        // under it.
        card.AnchorOffset = new Vector2(-290f, -124f);
        ui.mainChatUI = card.SceneObject.Attach<GUIGroup>();
        LaunchSceneCanvas.Localized(UiKit.Label(card.Transform, "Title", "", UiStyle.HeadingSize, UiStyle.Text, UiAlign.Left, bold: true), ChatId).Rect.AtTopLeft(24f, 12f, 300f, 48f);
        var expand = UiKit.CheckBox(card.Transform, ExpandToggleName, "", false);
        LaunchSceneCanvas.Localized(expand.SceneObject.GetBelow<UiText>(includeInactive: true)!, ChatExpandId);
        expand.Get<UiRect>()!.AtTopLeft(ChatWidth - 230f, 14f, 210f, 44f);
        expand.onValueChanged.AddTarget(ui, nameof(OnlineFreeRideUI.SetChatExpanded));
        ui.expandChatToggle = expand;

        var lines = UiKit.Element("Lines", card.Transform).AtTopLeft(16f, 68f, LinesWidth, 340f);
        // The empty text, the preview and the history all fill this one area, each in a group of
        // its own so that they can be shown separately. The mask cuts off whatever runs past its
        // edges.
        lines.SceneObject.Attach<UiRectMask>();
        var empty = LaunchSceneCanvas.Localized(UiKit.Label(lines.Transform, "Empty", "", UiStyle.BodySize, UiStyle.TextDim, UiAlign.Center), ChatEmptyId);
        empty.Rect.Fill();
        ui.emptyChatUI = empty.SceneObject.Attach<GUIGroup>();

        var preview = UiKit.Element(PreviewName, lines.Transform).Fill();
        ui.chatPreviewUI = preview.SceneObject.Attach<GUIGroup>();
        var column = preview.SceneObject.Attach<UiColumnLayout>();
        // Five preview lines take 5 * 64 + 4 * 4 = 336 of the 340 units; a sixth would start at
        // 340 and be masked away entirely.
        column.Spacing = 4f;
        column.StretchChildWidth = true;
        ui.chatPreviewContainer = preview;
        ui.chatMessagePopupTemplate = LineTemplate(64f, wrap: true);

        var history = UiKit.Element(HistoryName, lines.Transform).Fill();
        ui.expandedChatUI = history.SceneObject.Attach<GUIGroup>();
        // 340 / 8 = 42.5 for each row, of which 2 are the gap: rows are 40.5 high and the last one
        // ends at 297.5 + 40.5 = 338, inside the mask.
        var lineHeight = 340f / HistoryLines;
        // The history is a fixed set of rows placed by hand, unlike the preview, whose lines come
        // from a template into a layout column. The rows start switched off, so unused ones leave
        // no empty bars.
        for (var i = 0; i < HistoryLines; i++)
        {
            var line = UiKit.Element($"Line {i + 1}", history.Transform).AtTopLeft(0f, i * lineHeight, LinesWidth, lineHeight - 2f);
            FillLine(line, lineHeight - 2f, wrap: false);
            line.SceneObject.SetLive(false);
        }

        var field = UiKit.TextField(card.Transform, MessageFieldName, "");
        // The cast gives null when the field's placeholder is missing or is not a text; the first
        // text below the field then takes the hint.
        LaunchSceneCanvas.Localized(field.Placeholder as UiText ?? field.SceneObject.GetBelow<UiText>(includeInactive: true)!, ChatHintId);
        field.MaxLength = OnlineText.MaxMessageLength;
        // The field spans 16 to 376 and the send button 388 to 544, which leaves a gap of 12 and
        // the same margin of 16 on the right.
        field.Get<UiRect>()!.AtTopLeft(16f, 420f, ChatWidth - 200f, 64f);
        ui.messageField = field;
        var send = UiKit.Button(card.Transform, SendButtonName, "");
        LaunchSceneCanvas.Localized(send.SceneObject.GetBelow<UiText>(includeInactive: true)!, ChatSendId);
        send.Get<UiRect>()!.AtTopLeft(ChatWidth - 172f, 420f, 156f, 64f);
        send.onClick.AddTarget(ui, nameof(OnlineFreeRideUI.SendChatMessage));
        ui.sendButton = send;
        // Closed on its own account, so when the chat layer comes on only the toggle with its
        // badge appears.
        card.SceneObject.SetLive(false);
    }

    // One preview line: avatar, the nickname over the message (two lines of it at most show).
    private static SceneObject LineTemplate(float height, bool wrap)
    {
        var template = SceneObject.CreateTemplate("Chat Line");
        var rect = template.Attach<UiRect>();
        rect.SizeOffset = new Vector2(LinesWidth, height);
        // The column layout reads the preferred height, so it has to match the height that
        // FillLine lays the parts out for.
        template.Attach<UiLayoutSize>().PreferredHeight = height;
        FillLine(rect, height, wrap);
        return template;
    }

    /// <summary>
    /// Fills both the preview template and the fixed history rows, so either kind carries a
    /// ChatMessageHolder with avatar, nickname and message set. The wrap flag picks the layout:
    /// message under the nickname, or beside it on one line.
    /// </summary>
    private static void FillLine(UiRect line, float height, bool wrap)
    {
        UiKit.Image(line.Transform, "Back", UiSprites.RoundedSmall, UiStyle.Row).Rect.Fill();
        var holder = line.SceneObject.Attach<ChatMessageHolder>();
        // Keeps 4 units above and below the avatar in a low row: height 64 gives the full 44,
        // height 40.5 gives 32.5. The texts start at 62 in both cases, clear of the largest
        // avatar, which ends at 8 + 44 = 52.
        var size = Math.Min(44f, height - 8f);
        holder.avatar = UiKit.Image(line.Transform, "Avatar", NameTag.Silhouette, Color.White);
        holder.avatar.Rect.AtTopLeft(8f, (height - size) / 2f, size, size);
        holder.nickname = UiKit.Label(line.Transform, "Nickname", "", UiStyle.SmallSize, UiStyle.AccentLight, UiAlign.Left, bold: true);
        holder.message = UiKit.Label(line.Transform, "Message", "", UiStyle.SmallSize, UiStyle.Text, UiAlign.Left);
        if (wrap)
        {
            holder.nickname.Rect.AtTopLeft(62f, 2f, LinesWidth - 70f, 26f);
            // In a 64 high line the message gets 34 units, from 28 to 62. Its right edge is at 62
            // + 528 - 70 = 520, 8 short of the row's end.
            holder.message.Rect.AtTopLeft(62f, 28f, LinesWidth - 70f, height - 30f);
            holder.message.Wrap = TextWrap.Wrap;
            holder.message.Alignment = UiAlign.TopLeft;
        }
        else
        {
            holder.nickname.Rect.AtTopLeft(62f, 0f, 170f, height);
            holder.message.Rect.AtTopLeft(236f, 0f, LinesWidth - 244f, height);
            // A long message runs on in its single line and is cut by the mask of the lines area,
            // not by the row.
            holder.message.Wrap = TextWrap.Overflow;
        }
    }

    // ---- joined and left popups ---------------------------------------------------------------

    private static void Popups(Transform root, OnlineFreeRideUI ui)
    {
        var host = UiKit.Element("Player Popups", root);
        host.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        host.Pivot = new Vector2(0f, 1f);
        host.SizeOffset = new Vector2(MissionDisplays.RunningWidth + 130f, 240f);
        // The running card ends 18 + 104 = 122 units below the top, so the popups start 18 units
        // beneath it, on the same left edge.
        host.AnchorOffset = new Vector2(188f, -140f);
        var column = host.SceneObject.Attach<UiColumnLayout>();
        // Three popups fit the host's 240 units: 3 * 64 + 2 * 8 = 208.
        column.Spacing = 8f;
        column.StretchChildWidth = true;
        ui.container = host;
        ui.playerConnectedPopup = PopupTemplate("Player Joined Popup", JoinedId, UiStyle.Good);
        ui.playerDisconnectedPopup = PopupTemplate("Player Left Popup", LeftId, UiStyle.TextDim);
    }

    /// <summary>
    /// Joined and left popups differ only in name, localized text and stripe colour. The nickname
    /// has a label of its own, so the translated words need no placeholder for it.
    /// </summary>
    private static SceneObject PopupTemplate(string name, string textId, Color stripe)
    {
        var template = SceneObject.CreateTemplate(name);
        var rect = template.Attach<UiRect>();
        rect.SizeOffset = new Vector2(MissionDisplays.RunningWidth + 130f, 64f);
        template.Attach<UiLayoutSize>().PreferredHeight = 64f;
        UiKit.Image(rect.Transform, "Body", UiSprites.Rounded, UiStyle.Panel).Rect.Fill();
        UiKit.Image(rect.Transform, "Stripe", UiSprites.RoundedSmall, stripe).Rect.AtTopLeft(0f, 0f, 8f, 64f);
        // The first text is the nickname: the display writes it there.
        UiKit.Label(rect.Transform, "Nickname", "", UiStyle.BodySize, UiStyle.Text, UiAlign.Left, bold: true).Rect.AtTopLeft(24f, 0f, 200f, 64f);
        LaunchSceneCanvas.Localized(UiKit.Label(rect.Transform, "Text", "", UiStyle.SmallSize, UiStyle.TextDim, UiAlign.Left), textId).Rect.AtTopLeft(228f, 0f, 190f, 64f);
        template.Attach<UiGroup>();
        // The timer sits on the template, so each popup made from it counts its own three seconds,
        // whatever the others in the column do.
        var popup = template.Attach<TimedPopup>();
        popup.autoShow = true;
        popup.durationSeconds = 3f;
        return template;
    }
}
