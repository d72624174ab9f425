using CityDrive.Platform.Core;
using CityDrive.Platform.Navigation;

namespace CityDrive.Game.content.city;

/// <summary>
/// On the city's root object: the plan the city was built from (road graph, phases, crossings, pedestrian
/// points and the rest, for the systems that bring it to life) and its navigation mesh, which stops being
/// the active one when the city goes.
/// </summary>
public sealed class CityInfo : Behaviour
{
    [NotCloned] public CityPlan? plan;
    [NotCloned] public NavigationMesh? navMesh;
    [NotCloned] public CityMaterials? materials;

    /// <summary>The city of the scene, if one was built.</summary>
    public static CityInfo? Find() => SceneObject.FindFirst<CityInfo>();

    protected override void OnDestroyed()
    {
        var world = NavigationWorld.Current;
        if (navMesh != null && world.Mesh == navMesh) world.SetMesh(null);
    }
}
