using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.online;

/// <summary>
/// The scene's source of player pictures: the signed-in user's own, other players' loaded from the
/// games services by their published id and cached, and a placeholder while nothing better is known.
/// Also what online play needs to know of the signed-in account.
/// </summary>
public class NetworkUtility : Behaviour
{
    /// <summary>Pictures kept at most; the one asked for longest ago goes first.</summary>
    public const int MaxCachedImages = 64;

    /// <summary>Ids are published by peers; longer ones are nobody's and are not asked for.</summary>
    public const int MaxSocialIdLength = 128;

    public static NetworkUtility? Instance { get; private set; }

    public readonly Dictionary<string, UiSprite> imageCache = new(StringComparer.Ordinal);
    public UiSprite? imagePlaceholder;

    // Most recently asked for last; at most MaxCachedImages entries, like the cache.
    private readonly LinkedList<string> recent = new();
    private readonly Dictionary<string, LinkedListNode<string>> recentNodes = new(StringComparer.Ordinal);

    protected override void OnWake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A picture for a room player: first the placeholder where nothing better is known yet, later the loaded one.</summary>
    public void GetAvatar(TarvelNetwork.NetworkPlayer? player, Action<UiSprite?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (player?.Player != null)
        {
            if (player.Player.IsLocal)
            {
                // The own picture is used directly, never through the cache.
                if (SocialInstance.Authentificated && PlatformServices.GamesServices.LocalUser?.Image is { } own)
                {
                    callback(CreateSprite(own));
                    return;
                }
            }
            else
            {
                var id = player.SocialID;
                if (!string.IsNullOrEmpty(id))
                {
                    GetAvatar(id, callback);
                    return;
                }
            }
        }
        callback(imagePlaceholder);
    }

    /// <summary>A picture for a games-services user id: the cached one at once, else the placeholder and, when it loads, the picture.</summary>
    public void GetAvatar(string socialID, Action<UiSprite?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (string.IsNullOrEmpty(socialID) || socialID.Length > MaxSocialIdLength)
        {
            callback(imagePlaceholder);
            return;
        }
        if (imageCache.TryGetValue(socialID, out var cached))
        {
            Touch(socialID);
            callback(cached);
            return;
        }
        if (!SocialInstance.Authentificated)
        {
            callback(imagePlaceholder);
            return;
        }
        callback(imagePlaceholder);
        try
        {
            PlatformServices.GamesServices.LoadUsers([socialID], users =>
            {
                if (IsDestroyed || users.Length == 0 || users[0].Image is not { } image) return;
                var sprite = CreateSprite(image);
                Remember(socialID, sprite);
                callback(sprite);
            });
        }
        catch (InvalidOperationException)
        {
            callback(imagePlaceholder);
        }
    }

    /// <summary>Keeps a loaded picture, dropping the one asked for longest ago past the cap.</summary>
    internal void Remember(string id, UiSprite sprite)
    {
        imageCache[id] = sprite;
        Touch(id);
        while (imageCache.Count > MaxCachedImages && recent.First is { } oldest)
        {
            imageCache.Remove(oldest.Value);
            recentNodes.Remove(oldest.Value);
            recent.RemoveFirst();
        }
    }

    private void Touch(string id)
    {
        if (recentNodes.TryGetValue(id, out var node)) recent.Remove(node);
        else recentNodes[id] = node = new LinkedListNode<string>(id);
        recent.AddLast(node);
    }

    /// <summary>A sprite over the whole texture (sprites are drawn about their middle), at the default pixels per unit.</summary>
    public static UiSprite CreateSprite(ICanvasTexture texture) => new(texture, 0, 0, texture.Width, texture.Height, default, "avatar");

    /// <summary>A games-services picture as a sprite (its pixels copied into a texture of its own).</summary>
    public static UiSprite CreateSprite(AvatarImage image)
    {
        var texture = new ImageTexture(image.Width, image.Height, "avatar") { Wrap = TextureWrap.Clamp };
        Array.Copy(image.Pixels, texture.Pixels, Math.Min(image.Pixels.Length, texture.Pixels.Length));
        texture.Apply();
        return CreateSprite(texture);
    }

    /// <summary>
    /// The signed-in user's e-mail address; empty when nobody is signed in or the account has none.
    /// The address is personal: it is compared, never written to a log.
    /// </summary>
    public static string GetUserEmail()
    {
        if (!SocialInstance.Authentificated) return "";
        return PlatformServices.GamesServices.LocalUser?.Email ?? "";
    }
}
