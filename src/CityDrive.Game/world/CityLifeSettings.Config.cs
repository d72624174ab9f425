using System.Text.Json.Serialization;
using CityDrive.Platform.Core;

namespace CityDrive.Game.world;

public sealed partial class CityLifeSettings
{
    /// <summary>The spawn settings of one kind of city life (pedestrians or traffic cars).</summary>
    [Serializable]
    public sealed class Config : IJsonOnDeserialized
    {
        /// <summary>Period of the kind's spawn routine (s).</summary>
        public float updateTime = 0.25f;

        /// <summary>The templates one is drawn from for each spawn (named by registry path in the asset).</summary>
        public List<SceneObject> templates = new();

        /// <summary>Layer the spawned objects are on.</summary>
        public int layer;

        /// <summary>Layers whose colliders the pedestrians react to.</summary>
        public int collisionMask = -1;

        /// <summary>Layer of the kind's spawn points.</summary>
        public int pointLayer;

        public NavMeshAgentConfig navMeshAgentConfig = new();

        /// <summary>1 shifted left by <see cref="layer"/> mod 32.</summary>
        public int layerMask => 1 << (layer & 31);

        /// <summary>1 shifted left by <see cref="pointLayer"/> mod 32.</summary>
        public int pointMask => 1 << (pointLayer & 31);

        // A template the registry does not know reads as none (with an error logged); it leaves no entry behind.
        void IJsonOnDeserialized.OnDeserialized()
        {
            templates ??= new List<SceneObject>();
            templates.RemoveAll(t => t == null);
            navMeshAgentConfig ??= new NavMeshAgentConfig();
        }
    }
}
