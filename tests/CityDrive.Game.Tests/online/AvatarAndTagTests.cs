/*
 * Checks how avatars reach their callers and how name tags are created, pooled, coloured and
 * turned. The avatar tests pass Deliver as the callback and read the delivered list, where the
 * order and number of entries show whether the placeholder, a loaded picture or both were handed
 * over. The tag tests build a car with a Profile through TaggedCar and follow the tag that
 * GetHolder returns. Engine, prefab pool and platform services are static, so the constructor
 * resets them for each test and Dispose clears the pool and services again. Results that arrive
 * later need frames to be run by hand.
 */
using System.Numerics;
using CityDrive.Game.content.ui;
using CityDrive.Game.online;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.Network;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;
using CityDrive.Testing;

namespace CityDrive.Game.Tests.online;

/// <summary>Player pictures and the name tags that show them.</summary>
public sealed class AvatarAndTagTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly NetworkUtility utility;
    /// <summary>
    /// Four pixels wide, so it cannot be mistaken for the signed-in user's picture, which is 64.
    /// </summary>
    private readonly UiSprite placeholder = new(new ImageTexture(4, 4, "placeholder"));
    private readonly List<UiSprite?> delivered = [];

    public AvatarAndTagTests()
    {
        TestEngine.Reset();
        PrefabPool.ResetForTests();
        // The services get a temporary folder for their data, so that a test neither reads nor
        // leaves anything in a real one.
        PlatformServices.Reset(data.Path);
        utility = new SceneObject("utility").Attach<NetworkUtility>();
        utility.imagePlaceholder = placeholder;
    }

    public void Dispose()
    {
        // The services are reset before the folder they were given is disposed.
        PlatformServices.Reset();
        PrefabPool.ResetForTests();
        data.Dispose();
    }

    private void Deliver(UiSprite? sprite) => delivered.Add(sprite);

    /// <summary>
    /// The local player gets number 2 and the other one 5. The social id is written to the member's
    /// properties even when null, which stands for a player who has not published one.
    /// </summary>
    private static TarvelNetwork.NetworkPlayer Player(bool local, string? socialId)
    {
        var member = new RoomMember(local ? 2 : 5, local ? "Me" : "Rita", local ? "me" : "rita", isLocal: local);
        member.Properties[TarvelNetwork.NetworkPlayer.SOCIAL_ID_PROPERTY] = socialId;
        return TarvelNetwork.NetworkPlayer.With(member)!;
    }

    private static string SignIn()
    {
        Assert.True(PlatformServices.GamesServices.SignInNow());
        // The stand-in's picture arrives a frame later.
        Engine.Loop.RunFrames(2);
        return PlatformServices.GamesServices.LocalUser!.Id;
    }

    [Fact]
    public void Without_sign_in_or_a_published_id_every_player_shows_the_placeholder()
    {
        utility.GetAvatar(Player(local: false, "someone"), Deliver);
        utility.GetAvatar(Player(local: false, null), Deliver);
        utility.GetAvatar(Player(local: true, null), Deliver);
        utility.GetAvatar((TarvelNetwork.NetworkPlayer?)null, Deliver);
        // The extra frames give a late picture time to arrive; it would show up as a fifth entry.
        // The four requests cover an id without sign-in, a missing id for either kind of player,
        // and no player at all.
        Engine.Loop.RunFrames(3);
        Assert.Equal([placeholder, placeholder, placeholder, placeholder], delivered);
        Assert.Empty(utility.imageCache);
    }

    [Fact]
    public void The_own_picture_comes_at_once_and_another_players_after_the_placeholder_then_from_the_cache()
    {
        var id = SignIn();
        utility.GetAvatar(Player(local: true, id), Deliver);
        // No frame has run since the request, so a single entry here proves that the own picture
        // was delivered synchronously. The empty cache below shows that it does not take up a
        // place there.
        var own = Assert.Single(delivered);
        Assert.NotSame(placeholder, own);
        Assert.Equal(64, own!.PixelWidth);
        Assert.Empty(utility.imageCache);

        // The stand-in knows only the signed-in user, so another player with that id stands for one it knows.
        delivered.Clear();
        utility.GetAvatar(Player(local: false, id), Deliver);
        // Before any frame runs, only the placeholder is there; the loaded picture follows as a
        // second entry and is stored under the id.
        Assert.Equal([placeholder], delivered);
        Engine.Loop.RunFrames(2);
        Assert.Equal(2, delivered.Count);
        var loaded = delivered[1];
        Assert.Same(loaded, utility.imageCache[id]);

        delivered.Clear();
        utility.GetAvatar(Player(local: false, id), Deliver);
        Engine.Loop.RunFrames(2);
        // A cache hit delivers just the picture. A placeholder in front of it would make two
        // entries and fail the comparison.
        Assert.Equal([loaded], delivered);

        // An id nobody knows leaves the placeholder in place.
        delivered.Clear();
        utility.GetAvatar("unknown-user", Deliver);
        Engine.Loop.RunFrames(2);
        Assert.Equal([placeholder], delivered);
    }

    [Fact]
    public void The_cache_keeps_the_sixty_four_pictures_asked_for_last_and_ignores_overlong_ids()
    {
        SignIn();
        // Fills the cache exactly to its limit, with user0 as the oldest entry.
        for (int i = 0; i < NetworkUtility.MaxCachedImages; i++) utility.Remember("user" + i, placeholder);
        // Asking for user0 again makes user1 the oldest.
        utility.GetAvatar("user0", Deliver);
        // One entry over the limit, so one has to go. The order is by last use, not by insertion:
        // user0 was refreshed by the request above, so user1 is dropped and the count stays at the
        // limit.
        utility.Remember("late", placeholder);
        Assert.Equal(NetworkUtility.MaxCachedImages, utility.imageCache.Count);
        Assert.Contains("user0", utility.imageCache.Keys);
        Assert.DoesNotContain("user1", utility.imageCache.Keys);

        delivered.Clear();
        // One character over the longest accepted id, the smallest length that has to be refused.
        utility.GetAvatar(new string('x', NetworkUtility.MaxSocialIdLength + 1), Deliver);
        Engine.Loop.RunFrames(2);
        Assert.Equal([placeholder], delivered);
    }

    private static (SceneObject Car, Profile Profile) TaggedCar()
    {
        var car = new SceneObject("car");
        // Away from the origin, so a tag that was left there instead of being placed at its car
        // would fail the position check.
        car.Transform.Position = new Vector3(4f, 0f, 2f);
        var profile = car.Attach<Profile>();
        profile.tagTemplate = NameTag.Template;
        return (car, profile);
    }

    [Fact]
    public void A_tag_is_made_once_under_its_car_and_shows_the_health_bar_only_on_request()
    {
        var (car, profile) = TaggedCar();
        var holder = profile.GetHolder(true)!;
        Assert.Same(car.Transform, holder.Transform.Parent);
        Assert.Equal(car.Transform.Position, holder.Transform.Position);
        Assert.True(holder.healthBar!.LiveSelf);
        // The second request must return the existing tag and apply the new flag to it: the health
        // bar goes off while the billboard stays on.
        Assert.Same(holder, profile.GetHolder(false));
        Assert.False(holder.healthBar.LiveSelf);
        Assert.True(holder.billboard!.SceneObject.LiveSelf);
    }

    [Fact]
    public void A_switched_off_or_destroyed_profile_hands_its_tag_back_and_the_pool_never_keeps_a_dead_one()
    {
        var (car, profile) = TaggedCar();
        var first = profile.GetHolder(false)!;
        // Switching the car off must release the tag: the profile forgets it and the tag itself is
        // switched off. Once the car is on again, GetHolder has to supply a live one.
        car.SetLive(false);
        Assert.Null(profile.holder);
        Assert.False(first.SceneObject.LiveSelf);
        car.SetLive(true);
        var second = profile.GetHolder(false)!;
        Assert.True(second.SceneObject.IsLive);
        Assert.Same(car.Transform, second.Transform.Parent);

        // The tag is a child of the car, so it has to be detached before the destruction takes
        // effect, or it would die with its parent. The frames let that destruction finish.
        car.Destroy();
        Engine.Loop.RunFrames(2);
        Assert.False(second.IsDestroyed);
        Assert.False(second.SceneObject.LiveSelf);
        var (_, other) = TaggedCar();
        var reused = other.GetHolder(false)!;
        // The next car gets the very same tag, which proves that it went back to the pool and is
        // usable again.
        Assert.Same(second, reused);
        Assert.True(reused.SceneObject.IsLive);
    }

    [Fact]
    public void The_health_bar_takes_the_gradient_colour_at_its_fill()
    {
        var (_, profile) = TaggedCar();
        var holder = profile.GetHolder(true)!;
        holder.healthImage!.FillFraction = 0.25f;
        Engine.Loop.RunFrames(12);
        Assert.Equal(holder.healthColor.Evaluate(0.25f), holder.healthImage.Color);
        // Guards the check above: if the gradient had the same colour at 0.25 and at 1, a bar that
        // ignored its fill would pass too.
        Assert.NotEqual(holder.healthColor.Evaluate(1f), holder.healthImage.Color);
    }

    [Fact]
    public void A_billboard_on_the_vertical_axis_alone_turns_only_about_it()
    {
        var eye = new SceneObject("eye");
        eye.Attach<Camera>();
        // Seen from the tag at the origin, the camera is equally far along x and z, which gives a
        // turn of 45 degrees. Its height of 8 would add a tilt if the x axis were not switched
        // off.
        eye.Transform.Position = new Vector3(10f, 8f, 10f);
        var tag = new SceneObject("tag");
        var turn = tag.Attach<Billboard>();
        turn.x = turn.z = false;
        FrameRunner.RunSeconds(0.1);
        Assert.Equal(0f, turn.rotation.X);
        Assert.Equal(0f, turn.rotation.Z);
        Assert.Equal(45f, turn.rotation.Y, 2);
        var forward = Rotation.Forward(tag.Transform.Rotation);
        Assert.Equal(0f, forward.Y, 4);
    }
}
