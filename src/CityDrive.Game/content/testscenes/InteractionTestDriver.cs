using CityDrive.Game.@interface;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;

namespace CityDrive.Game.content.testscenes;

/// <summary>Shows the interaction test's indicators once the scene runs, and the thumbs at full strength.</summary>
public sealed class InteractionTestDriver : Behaviour
{
    public Transform[] targets = [];

    protected override void OnFirstFrame()
    {
        string[] labels = ["Beacon", "Far beacon", "Behind you"];
        for (var i = 0; i < targets.Length; i++)
            CameraTargetManager.ShowTarget(targets[i], labels[Math.Min(i, labels.Length - 1)], true, false, showPreview: false);
        GlobalEvents.SetInteractiveUIVisible(true);
    }
}
