using System.Collections;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;

namespace CityDrive.Game.services;

/// <summary>
/// Turns a user's profile image into a sprite, made once per user and cached for the run. The image may
/// arrive a moment after the sign-in: the manager looks again every 2 s of real time until it is there.
/// </summary>
public class AvatarManager : Behaviour
{
    public delegate void AvatarDelegate(UiSprite sprite, GamesUser user);

    public const string OBJECT_NAME = "AvatarManager";
    private const float LookAgainSeconds = 2f;

    private static AvatarManager? mInstance;
    private static readonly Dictionary<string, UiSprite> cachedAvatars = new(StringComparer.Ordinal);

    /// <summary>The manager, made (and kept across loads) on first use.</summary>
    public static AvatarManager Instance
    {
        get
        {
            if (mInstance == null || mInstance.IsDestroyed)
            {
                var obj = new SceneObject(OBJECT_NAME);
                obj.KeepAcrossLoads();
                mInstance = obj.Attach<AvatarManager>();
            }
            return mInstance;
        }
    }

    /// <summary>Calls back with the user's avatar: at once when cached, else once its image has arrived.</summary>
    public static void GetAvatar(GamesUser user, AvatarDelegate onAvatarRecieved)
    {
        if (cachedAvatars.TryGetValue(user.Id, out var sprite))
        {
            onAvatarRecieved(sprite, user);
            return;
        }
        Instance.StartRoutine(WaitForImage(user, onAvatarRecieved));
    }

    protected override void OnFirstFrame()
    {
        if (mInstance != null && mInstance != this && !mInstance.IsDestroyed) Destroy();
        else mInstance = this;
    }

    /// <summary>Forgets the manager and the cache (tests).</summary>
    internal static void ResetForTests()
    {
        mInstance = null;
        cachedAvatars.Clear();
    }

    private static IEnumerator WaitForImage(GamesUser user, AvatarDelegate onAvatarRecieved)
    {
        while (user.Image == null) yield return Wait.RealSeconds(LookAgainSeconds);
        var sprite = MakeSprite(user.Image);
        cachedAvatars[user.Id] = sprite;
        onAvatarRecieved(sprite, user);
    }

    private static UiSprite MakeSprite(AvatarImage image)
    {
        var texture = new ImageTexture(image.Width, image.Height, "avatar") { Wrap = TextureWrap.Clamp };
        Array.Copy(image.Pixels, texture.Pixels, Math.Min(image.Pixels.Length, texture.Pixels.Length));
        texture.Apply();
        return new UiSprite(texture, "avatar") { PixelsPerUnit = 100f };
    }
}
