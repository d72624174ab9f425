using System.Numerics;
using CityDrive.Game.foundation;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.@interface;

/// <summary>
/// Base of everything shown on the city maps: while its object is enabled it keeps one marker on each
/// of its maps, styled by its icon, colour and scale; the maps place the markers every frame.
/// </summary>
public class MapProjectable : Behaviour
{
    public bool applyToAllMaps;
    public InteractiveMap? mainMap;
    public InteractiveMap[] additionalMaps = [];
    public bool staticMarker;
    public bool holdInMap;
    public bool calculateRotation;
    public float rotationOffset;
    public ColorGradient color = new();
    public UiSprite? icon;
    public SceneObject? customTemplate;
    public float markerScale = 1f;

    // What the markers were made with: a refresh that restyles in place keeps them only while these hold.
    [NotCloned] private SceneObject? projectedTemplate;
    [NotCloned] private InteractiveMap? projectedMain;
    [NotCloned] private InteractiveMap[]? projectedMaps;

    public Transform? selfTransform { get; private set; }

    /// <summary>
    /// Whether <see cref="Refresh"/> may restyle the markers it has instead of making them anew: for kinds
    /// whose styling sets all that a refresh changes (and that refresh often, as the missions do).
    /// </summary>
    protected virtual bool RefreshesInPlace => false;

    public bool IsProjeted { get; private set; }

    protected override void OnWake()
    {
        selfTransform = Transform;
        if (applyToAllMaps)
        {
            if (GameController.Instance is { IsDestroyed: false } controller) additionalMaps = controller.maps;
        }
        else if (mainMap == null)
        {
            mainMap = SceneObject.FindFirst<InteractiveMap>();
        }
    }

    protected override void OnEnabled() => Project();

    protected override void OnDisabled() => StopProjection();

    /// <summary>Puts a marker on the main map and every additional map.</summary>
    public void Project()
    {
        ProjectOn(mainMap);
        for (var i = 0; i < additionalMaps.Length; i++) ProjectOn(additionalMaps[i]);
        IsProjeted = true;
        projectedTemplate = customTemplate;
        projectedMain = mainMap;
        projectedMaps = additionalMaps;
    }

    /// <summary>Takes the markers off every map.</summary>
    public void StopProjection()
    {
        RemoveFrom(mainMap);
        for (var i = 0; i < additionalMaps.Length; i++) RemoveFrom(additionalMaps[i]);
        IsProjeted = false;
    }

    /// <summary>
    /// Rebuilds every marker with the current settings (or, where <see cref="RefreshesInPlace"/> and the
    /// template and maps are the ones the markers were made with, styles them again); nothing while not
    /// projected.
    /// </summary>
    public virtual void Refresh()
    {
        if (!IsProjeted) return;
        if (RefreshesInPlace && customTemplate == projectedTemplate && mainMap == projectedMain && additionalMaps == projectedMaps)
        {
            // Each map hands back the marker it has (or makes one where it lost it) and it is styled again.
            Project();
            return;
        }
        StopProjection();
        Project();
    }

    private SceneObject? ProjectOn(InteractiveMap? map)
    {
        if (map == null || map.IsDestroyed) return null;
        var marker = customTemplate != null ? map.ProjectTransform(this, customTemplate) : map.ProjectTransform(this);
        OnCreateProjection(marker);
        OnApplyProjection(marker);
        return marker;
    }

    private void RemoveFrom(InteractiveMap? map)
    {
        if (map != null && !map.IsDestroyed) map.StopTransformProjection(this);
    }

    /// <summary>The marker exists (a new one, or the one already on the map).</summary>
    protected virtual void OnCreateProjection(SceneObject mapObject)
    {
    }

    /// <summary>Styles the marker: its scale, and an image in the colour and icon.</summary>
    protected virtual void OnApplyProjection(SceneObject mapObject)
    {
        mapObject.Transform.LocalScale = new Vector3(markerScale, markerScale, markerScale);
        var image = mapObject.Get<UiImage>() ?? mapObject.Attach<UiImage>();
        image.Color = color.Evaluate(1f);
        image.Sprite = icon;
    }
}
