using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

/// <summary>The settings of a scatter tool used while making scenes; it does nothing while the game runs.</summary>
public sealed class RandomObjectSpawner : Behaviour
{
    public List<SceneObject> templates = new();
    public bool keepOriginalScale;
    public float minScale = 0.5f;
    public float maxScale = 3f;
    public float minSize = 0.5f;
    public float maxSize = 3f;
    public bool saveAspectRatio;
    public bool zeroRotation;
    public Transform? objectsContainer;
}
