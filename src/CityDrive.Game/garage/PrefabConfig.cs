using System.Numerics;
using CityDrive.Platform.Core;

namespace CityDrive.Game.garage;

/// <summary>A rim or body kit, fitted as a pooled instance of its template.</summary>
[Serializable]
public class PrefabConfig : BaseConfig
{
    public SceneObject? prefab;
    public Vector3 positionOffset;
    public Vector3 rotationOffset;
    public float scale = 1f;
    public bool colorable = true;

    /// <summary>The rotation on the right-hand wheels of a handed rim; none: the same as the left.</summary>
    public Vector3? rightRotationOffset;
}
