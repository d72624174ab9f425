/*
 * Holds the parts of a name tag and keeps the billboard's visibility in step with its own
 * enabling. The bar's colour follows its fill, which is only read here, while Profile chooses
 * through SetHealthEnabled whether the bar shows.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.world;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.online;

/// <summary>The name tag itself: nickname, avatar, and a health bar coloured by its fill.</summary>
public class ProfileHolder : Behaviour
{
    public UiText? nicknameText;
    public UiImage? avatarImage;
    public Billboard? billboard;
    public SceneObject? healthBar;
    public UiImage? healthImage;
    public ColorGradient healthColor = new();

    protected override void OnEnabled()
    {
        if (billboard != null && !billboard.IsDestroyed) billboard.SceneObject.SetLive(true);
    }

    protected override void OnDisabled()
    {
        // A billboard on this very object is left alone, since switching it off would switch off
        // the tag's own object.
        if (billboard != null && !billboard.IsDestroyed && billboard.SceneObject != SceneObject) billboard.SceneObject.SetLive(false);
    }

    protected override void OnFrame()
    {
        // The colour is refreshed on the timer's medium tick, not every frame, so it may trail the
        // fill briefly.
        if (!GameTimer.MediumUpdateInterfal || healthImage == null) return;
        healthImage.Color = healthColor.Evaluate(healthImage.FillFraction);
    }

    public void SetHealthEnabled(bool enabled)
    {
        if (healthBar != null && !healthBar.IsDestroyed) healthBar.SetLive(enabled);
    }
}
