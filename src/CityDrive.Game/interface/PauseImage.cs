using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// The pause menu's background: the current camera draws the live scene into a picture a fifteenth of
/// the screen's size, which the raw image stretches (bilinear) into a soft, moving blur of the game.
/// </summary>
public class PauseImage : Behaviour
{
    public const int SCALE = 15;

    /// <summary>The background picture, made once per process and resized with the window.</summary>
    public static OffscreenTexture? texture;

    [NotCloned] public UiRawImage? rawImage;

    // The camera drawing into the picture, given back to the screen on disable.
    [NotCloned] private Camera? redirected;

    protected override void OnWake() => rawImage = Get<UiRawImage>();

    protected override void OnEnabled()
    {
        if (rawImage != null) rawImage.Texture = null;
        var width = Math.Max(1, AppInfo.ScreenWidth / SCALE);
        var height = Math.Max(1, AppInfo.ScreenHeight / SCALE);
        // A scene drawn without a depth buffer would show far walls through near ones.
        texture ??= new OffscreenTexture(width, height, depthBuffer: true, "Pause background") { Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        texture.Resize(width, height);
        var camera = StaticCamera.Camera;
        if (camera == null) return;
        camera.OutputTexture = texture;
        redirected = camera;
        if (rawImage != null) rawImage.Texture = texture;
    }

    protected override void OnFrame()
    {
        if (texture == null || redirected == null) return;
        texture.Resize(Math.Max(1, AppInfo.ScreenWidth / SCALE), Math.Max(1, AppInfo.ScreenHeight / SCALE));
    }

    protected override void OnDisabled()
    {
        if (redirected != null && !redirected.IsDestroyed && redirected.OutputTexture == texture) redirected.OutputTexture = null;
        redirected = null;
    }
}
