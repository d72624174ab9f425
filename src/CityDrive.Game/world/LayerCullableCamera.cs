using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;

namespace CityDrive.Game.world;

/// <summary>
/// Gives its camera the scene's per-layer view distances, scaled by the quality level's detail scale,
/// on its first frame, when enabled and at every change of quality level.
/// </summary>
public sealed class LayerCullableCamera : Behaviour
{
    [NotCloned] public Camera? cam;

    [NotCloned] private Action<int>? qualityHandler;

    protected override void OnWake() => cam = Get<Camera>();

    protected override void OnEnabled()
    {
        GlobalEvents.onQualityLevelChanged += qualityHandler ??= OnQualityLevelChanged;
        UpdateCamera();
    }

    protected override void OnDisabled()
    {
        if (qualityHandler != null) GlobalEvents.onQualityLevelChanged -= qualityHandler;
    }

    protected override void OnFirstFrame() => UpdateCamera();

    private void OnQualityLevelChanged(int level) => UpdateCamera();

    public void UpdateCamera()
    {
        var settings = LayerCullDistances.Instance;
        if (settings == null || cam == null) return;
        var d = cam.LayerViewDistances;
        var bias = Engine.Rendering.Quality.DetailScale;
        foreach (var entry in settings.layerDistances)
        {
            if (entry == null) continue;
            for (var i = 0; i < Camera.LayerCount; i++)
                if ((entry.mask & (1 << i)) != 0) d[i] = bias * entry.distance;
        }
        cam.LayerViewDistances = d;
    }
}
