using CityDrive.Game.online;
using CityDrive.Platform.Core;

namespace CityDrive.Game.missions;

/// <summary>Keeps a suspect's health bar on its name tag at the share of health it has left.</summary>
public class PursuitAI : Behaviour
{
    [NotCloned] public ProfileHolder? profile;
    [NotCloned] public RaceCarController? raceCar;

    protected override void OnEnabled()
    {
        profile = GetBelow<Profile>(includeInactive: true)?.GetHolder(true);
        raceCar = Get<RaceCarController>();
    }

    protected override void OnFrame()
    {
        var bar = profile?.healthImage;
        var driver = raceCar;
        if (bar == null || driver == null || driver.IsDestroyed) return;
        var fill = driver.health > 0 ? (float)driver.CurrentHealth / driver.health : 0f;
        bar.FillFraction = MathUtil.Saturate(fill);
    }
}
