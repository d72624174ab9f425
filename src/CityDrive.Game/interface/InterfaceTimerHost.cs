using CityDrive.Platform.Core;

namespace CityDrive.Game.@interface;

/// <summary>
/// A host for interface timers that must outlive the element that starts them (a button's click
/// protection when its click hides its own screen), kept across scene loads, made on first use.
/// </summary>
public sealed class InterfaceTimerHost : Behaviour
{
    private static InterfaceTimerHost? instance;

    public static InterfaceTimerHost Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed || !instance.SceneObject.IsLive)
            {
                var obj = new SceneObject("InterfaceTimers");
                obj.KeepAcrossLoads();
                instance = obj.Attach<InterfaceTimerHost>();
            }
            return instance;
        }
    }
}
