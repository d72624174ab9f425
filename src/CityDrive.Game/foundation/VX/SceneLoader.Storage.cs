namespace CityDrive.Game.foundation.VX;

public partial class SceneLoader
{
    /// <summary>The one pending request of a load through the loading scene.</summary>
    public sealed class Storage
    {
        private static Storage? instance;

        /// <summary>The build index the loading scene loads.</summary>
        public int sceneIndex;

        /// <summary>True while a load through the loading scene is pending.</summary>
        public bool loadScene;

        /// <summary>The process-wide record, made empty on first use.</summary>
        public static Storage Instance => instance ??= new Storage();

        /// <summary>Replaces the record by a new empty one.</summary>
        public static void clear() => instance = new Storage();
    }
}
