/*
 * Tests the chat of a running free ride from both ends: what the display hands to the network
 * client, and what it shows when calls arrive. The constructor brings the ride to playing with
 * Rita and Tom in the room, so each test starts there. Sending adds no line by itself; a line
 * enters chatMessages only when Receive delivers an accepted call, and from there it reaches the
 * preview, the history and the unread count. Seconds moves game time on, which both the send lock
 * and the per-sender allowance depend on, so the waits between calls decide what is let through.
 */
using CityDrive.Game.missions;
using CityDrive.Game.online;
using CityDrive.Platform.Core;
using CityDrive.Platform.Input;
using CityDrive.Platform.Network;
using CityDrive.Platform.UI;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.missions;

/// <summary>The free ride's room chat on the game's display: sending, receiving, the preview, the history and the badge.</summary>
public sealed class OnlineChatTests : FreeRideFixture
{
    private readonly RoomMember tom = new(7, "Tom", "tom", isLocal: false);

    public OnlineChatTests()
    {
        BuildRide();
        Ride_Started_And_Playing(Rita, tom);
    }

    /// <summary>
    /// Reads the rows in child order, which is newest first, and leaves out inactive ones because
    /// pooled rows stay under the container.
    /// </summary>
    private string[] Preview() => Enumerable.Range(0, Ui.chatPreviewContainer!.Transform.ChildCount)
        .Select(i => Ui.chatPreviewContainer.Transform.GetChild(i).SceneObject)
        .Where(o => o.LiveSelf)
        .Select(o => o.Get<ChatMessageHolder>()!.message!.Text).ToArray();

    /// <summary>
    /// The nickname text already carries the separator, so joining the two gives "Rita : real".
    /// Index 0 is the newest line.
    /// </summary>
    private string[] History() => Ui.chatHolder.Where(h => h.SceneObject.LiveSelf).Select(h => h.nickname!.Text + h.message!.Text).ToArray();

    [Fact]
    public void Typed_text_leaves_cleaned_through_the_server_and_shows_only_when_it_comes_back()
    {
        Ui.messageField!.Text = "hello\nthere " + new string('x', 200);
        Ui.SendChatMessage();
        var sent = Assert.Single(ChatsSent);
        // The call goes to everyone by way of the server, the sender included, which is how the
        // sender's own line gets on screen. Its arguments are the text and then the sender's
        // number.
        var (view, _, target, _) = Client.Sent.Single(s => s.Name == OnlineFreeRideUI.ChatCall);
        Assert.Equal(NetworkCallTarget.AllRelayed, target);
        Assert.Equal(OnlineFreeRideBuilder_ViewId, view.viewId);
        Assert.Equal(LocalNumber, sent.Args[1]);
        var text = Assert.IsType<string>(sent.Args[0]);
        // The line break becomes a space, so "hello there " takes 12 characters; with 200 x that
        // makes 212, cut to 200.
        Assert.Equal(200, text.Length);
        Assert.StartsWith("hello there xx", text);
        Assert.Equal("", Ui.messageField.Text);
        Assert.Empty(Ui.chatMessages);

        // Relayed back: the sender's own line shows and is never unread.
        Ui.SetChatVisible(false);
        Assert.True(Receive(LocalNumber, text, LocalNumber));
        Assert.Equal(["Me : " + text], History());
        // The chat was closed when the line came, so it would have counted as unread had it been
        // someone else's.
        Assert.Equal(0, Ui.newMessages);
    }

    private const int OnlineFreeRideBuilder_ViewId = Game.content.missions.OnlineFreeRideBuilder.ChatViewId;

    [Fact]
    public void Only_spaces_send_nothing_but_empty_the_field_and_lock_the_button_and_Enter_for_a_second()
    {
        Ui.messageField!.Text = "   ";
        Ui.SendChatMessage();
        Assert.Empty(ChatsSent);
        Assert.Equal("", Ui.messageField.Text);
        // The lock starts although nothing was sent, so a blank message costs the same second as a
        // real one.
        Assert.False(Ui.sendButton!.Interactable);

        // Enter during the lock keeps the text for later; after the lock it sends.
        Ui.SetChatVisible(true);
        Ui.messageField.Focus();
        // Reported text reaches the focused field on a frame, so one has to pass before Enter is
        // tapped.
        Engine.Input.Text.Report("soon");
        Frames();
        Tap(Key.Enter);
        Assert.Empty(ChatsSent);
        Assert.Equal("soon", Ui.messageField.Text);
        Seconds(1.05);
        Assert.True(Ui.sendButton.Interactable);
        Ui.messageField.Focus();
        Frames();
        Tap(Key.Enter);
        Assert.Equal("soon", Assert.Single(ChatsSent).Args[0]);
    }

    [Fact]
    public void Escape_cancels_the_edit_without_sending_and_Enter_opens_the_chat_on_the_field()
    {
        Assert.False(Ui.IsChatVisible);
        // With the chat closed, Enter opens it and focuses the field; it does not send.
        Tap(Key.Enter);
        Assert.True(Ui.IsChatVisible);
        Assert.True(Ui.messageField!.IsFocused);
        Engine.Input.Text.Report("never mind");
        Frames();
        Tap(Key.Escape);
        Assert.False(Ui.messageField.IsFocused);
        Assert.Empty(ChatsSent);
        Assert.Equal("never mind", Ui.messageField.Text);
        // The Escape that ended the edit must not also be readable as a back key, or it could
        // trigger a second action.
        Assert.False(Engine.Keyboard.BackKeyReleased);
    }

    private static void Tap(Key key)
    {
        // Frames run after the press and again after the release, so the game sees the key down
        // before it sees it up.
        Engine.Keyboard.Press(key);
        Frames();
        Engine.Keyboard.Release(key);
        Frames();
    }

    [Fact]
    public void Calls_naming_another_sender_or_nobody_in_the_room_or_malformed_are_dropped_and_the_ride_goes_on()
    {
        using var log = new LogCapture();
        // The first number is who really sent the call; the rest are its arguments, text and
        // claimed sender. Here they disagree. The following calls have an unknown sender, a
        // missing number, a text that is no string, a null text and one argument too many.
        Assert.True(Receive(Rita.Number, "forged", tom.Number));
        Assert.True(Receive(99, "stranger", 99));
        Assert.True(Receive(Rita.Number, "no id"));
        Assert.True(Receive(Rita.Number, 5, Rita.Number));
        Assert.True(Receive(Rita.Number, null, Rita.Number));
        Assert.True(Receive(Rita.Number, "x", Rita.Number, "extra"));
        // False means the name is not a chat call at all, while a bad chat call returns true: it
        // is taken and then dropped.
        Assert.False(Ui.ReceiveCall("Other", ["x"], new NetworkCallInfo(Rita.Number, 0)));
        Assert.Empty(Ui.chatMessages);
        Assert.Equal(0, Ui.newMessages);

        // Five of Rita's calls were just dropped with no wait between them, more than the three
        // lines allowed at once, yet this one shows: dropped calls do not use up her allowance.
        Assert.True(Receive(Rita.Number, "real", Rita.Number));
        Assert.Equal(["Rita : real"], History());
        Assert.Equal(Mission.Stage.PLAYING, Ride.CurrentStage);
    }

    [Fact]
    public void A_sixth_line_replaces_the_oldest_preview_line_and_the_history_keeps_the_last_hundred()
    {
        Ui.SetChatVisible(true);
        for (var i = 1; i <= 6; i++)
        {
            Receive(Rita.Number, $"r{i}", Rita.Number);
            // Just over a second between lines keeps one sender within the allowance, so none is
            // held back.
            Seconds(1.01);
        }
        Assert.Equal(["r6", "r5", "r4", "r3", "r2"], Preview());
        Assert.Equal(6, Ui.chatMessages.Count);
        Assert.Equal("Rita : r6", History()[0]);

        // Expanded, new lines go to the history only.
        Ui.SetChatExpanded(true);
        Receive(tom.Number, "t1", tom.Number);
        Assert.Equal(["r6", "r5", "r4", "r3", "r2"], Preview());
        Assert.Equal("Tom : t1", History()[0]);

        for (var i = 0; i < 120; i++)
        {
            Receive(tom.Number, $"m{i}", tom.Number);
            Seconds(1.01);
        }
        // 6 + 1 + 120 = 127 lines arrived and 100 are kept, so the oldest left is m20 and the
        // newest m119.
        Assert.Equal(OnlineFreeRideUI.MAX_HISTORY, Ui.chatMessages.Count);
        Assert.Equal("m119", Ui.chatMessages[^1].message);
        Assert.Equal("m20", Ui.chatMessages[0].message);
    }

    [Fact]
    public void A_flood_shows_three_lines_then_one_a_second_per_sender()
    {
        var times = new List<double>();
        for (var i = 0; i < 40; i++)
        {
            var before = Ui.chatMessages.Count;
            Receive(Rita.Number, $"spam {i}", Rita.Number);
            // A line got through if the list grew, and its time is noted before the clock moves
            // on.
            if (Ui.chatMessages.Count > before) times.Add(Engine.Time.UptimePrecise);
            Seconds(0.1);
        }
        // Forty calls 0.1 s apart span about four seconds: three lines at once, then one near 1, 2
        // and 3 s, and a seventh only if frame steps stretch the run to 4 s.
        Assert.True(times.Count is 6 or 7, string.Join(", ", times));
        Assert.True(times[2] - times[0] < 0.25);
        // The allowance refills from the first line: the fourth comes a second after it, then one a second.
        Assert.InRange(times[3] - times[0], 0.95, 1.15);
        for (var i = 4; i < times.Count; i++) Assert.InRange(times[i] - times[i - 1], 0.95, 1.15);
        // Tom is not held back by Rita's flood.
        Receive(tom.Number, "hi", tom.Number);
        Assert.Equal("hi", Ui.chatMessages[^1].message);
    }

    [Fact]
    public void Unread_lines_of_others_count_while_the_chat_is_closed_past_99_and_opening_it_clears_them()
    {
        for (var i = 0; i < 120; i++)
        {
            // The two take turns, so each speaks every 1.02 s and stays within the allowance; all
            // 120 lines count.
            Receive(i % 2 == 0 ? Rita.Number : tom.Number, $"m{i}", i % 2 == 0 ? Rita.Number : tom.Number);
            Seconds(0.51);
        }
        // The count runs past the hundred lines the history keeps, so it is not taken from the
        // list's length; only the label stops at 99+.
        Assert.Equal(120, Ui.newMessages);
        Assert.Equal("99+", Ui.newMessagesText!.Text);
        Assert.True(Ui.newMessagesUI!.SceneObject.LiveSelf);
        Ui.mainChatToggle!.IsOn = true;
        Assert.True(Ui.IsChatVisible);
        Assert.Equal(0, Ui.newMessages);
        // The count clears at once, but the badge is given some frames to disappear.
        Frames(30);
        Assert.False(Ui.newMessagesUI.SceneObject.LiveSelf);
        Receive(Rita.Number, "seen", Rita.Number);
        Assert.Equal(0, Ui.newMessages);
    }

    [Fact]
    public void A_late_avatar_lands_only_on_a_line_that_still_shows_its_message()
    {
        Ui.SetChatVisible(true);
        Receive(Rita.Number, "first", Rita.Number);
        var first = Ui.chatMessages[^1];
        var line = Ui.chatPreviewContainer!.Transform.GetChild(0).SceneObject.Get<ChatMessageHolder>()!;
        // Five more lines push the first one out; its pooled object comes back with the newest message.
        for (var i = 0; i < 5; i++)
        {
            Seconds(1.01);
            Receive(tom.Number, $"t{i}", tom.Number);
        }
        // The first line and five more make six for five preview places, so the first row was
        // reused and now shows t4.
        Assert.Equal("t4", line.message!.Text);
        var before = line.avatar!.Sprite;
        var picture = Game.content.ui.UiSprites.Circle;
        // The picture belongs to the first message while the row shows another, so it must be
        // ignored; the second delivery matches the row and is applied.
        OnlineFreeRideUI.AvatarDelivered(line, first, picture);
        Assert.Same(before, line.avatar.Sprite);
        OnlineFreeRideUI.AvatarDelivered(line, Ui.chatMessages[^1], picture);
        Assert.Same(picture, line.avatar.Sprite);
    }
}
