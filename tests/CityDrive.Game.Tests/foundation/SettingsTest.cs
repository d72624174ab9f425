/*
 * Gives the option tests a known start and a way to build toggle screens. The constructor resets
 * the engine, app info, vehicle settings, platform services and analytics sink, all of which are
 * static and would otherwise carry over from one test to the next. Dispose resets most of them
 * again before the base class cleans up.
 */
using CityDrive.Game.foundation;
using CityDrive.Game.services;
using CityDrive.Platform.Core;
using CityDrive.Platform.Services;
using CityDrive.Platform.UI;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Game.Tests.foundation;

/// <summary>A fresh engine and preferences, the vehicle kit's settings at their defaults, and option screens made in code.</summary>
public abstract class SettingsTest : SaveStoreTest
{
    protected SettingsTest()
    {
        TestEngine.Reset();
        AppInfo.Reset();
        VehicleSettings.controlType = VehicleSettings.ControlType.ARROWS;
        VehicleSettings.gyroSensitivity = VehicleSettings.buttonSensitivity = VehicleSettings.walkingAimSensitivity = 1f;
        PlatformServices.Reset(Folder);
        Analytics.Sink = null!;
    }

    public override void Dispose()
    {
        PlatformServices.Reset();
        Analytics.Sink = null!;
        AppInfo.Reset();
        // Runs last, so the services that were given the inherited Folder have been reset before
        // the base class finishes with it.
        base.Dispose();
    }

    /// <summary>An inactive object named <paramref name="name"/> with <paramref name="count"/> toggle children, in order.</summary>
    protected static (SceneObject Root, UiToggle[] Toggles) ToggleRow(string name, int count)
    {
        var root = new SceneObject(name);
        // Returned switched off, so the caller can attach its component and listeners first. The
        // caller must then call SetLive(true) to start the screen.
        root.SetLive(false);
        var group = root.Attach<UiToggleGroup>();
        var toggles = new UiToggle[count];
        for (var i = 0; i < count; i++)
        {
            var child = new SceneObject(name + " " + i);
            child.Transform.SetParent(root.Transform, keepWorldPose: false);
            toggles[i] = child.Attach<UiToggle>();
            toggles[i].Group = group;
        }
        return (root, toggles);
    }

    /// <summary>
    /// Gives the index of the first toggle that is on, or -1 when none is.
    /// </summary>
    protected static int OnIndex(UiToggle[] toggles) => Array.FindIndex(toggles, t => t.IsOn);
}
