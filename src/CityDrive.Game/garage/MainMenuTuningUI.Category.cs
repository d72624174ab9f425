using System.Numerics;
using CityDrive.Game.@interface;
using CityDrive.Platform.Core;
using CityDrive.Platform.UI;

namespace CityDrive.Game.garage;

public partial class MainMenuTuningUI
{
    /// <summary>One workshop category: its tab, its panel, the camera's extra turn while it is open, and what builds its panel.</summary>
    [Serializable]
    public class Category
    {
        public CategoryType type;
        public UiButton? button;
        public GUIGroup? ui;
        public Vector3 cameraRotationOffset;
        public SceneEvent onCategoryUpdated = new();

        /// <summary>Raised when a tab is clicked, with its category.</summary>
        public static event Action<Category>? onCategoryChanged;

        /// <summary>A tab click raises <see cref="onCategoryChanged"/>; the panel starts hidden.</summary>
        public void Initialize()
        {
            button?.onClick.Subscribe(() => onCategoryChanged?.Invoke(this));
            ui?.SceneObject.SetLive(false);
        }

        public void SetVisible(bool visible) => ui?.SetVisible(visible);

        public void UpdateUI() => onCategoryUpdated.Invoke();

        internal static void ResetForTests() => onCategoryChanged = null;
    }
}
