using System.Numerics;
using CityDrive.Platform.Core;
using CityDrive.Platform.Physics;
using CityDrive.Platform.Storage;

namespace CityDrive.Game.foundation;

/// <summary>Layer-mask tests and small helpers shared by the whole game.</summary>
public static class Utilities
{
    /// <summary>Whether bit (layer mod 32) of the mask is set: the layer test of every trigger and overlap filter.</summary>
    public static bool IsMaskContainsLayer(LayerMask mask, int layer) => IsMaskContainsValue(mask.Value, layer);

    /// <summary>The same test on a plain integer mask.</summary>
    public static bool IsMaskContainsValue(int mask, int value) => mask == (mask | (1 << (value & 31)));

    public static float Distance(Vector3 from, Vector3 to) => (from - to).Length();

    /// <summary>Deletes every key of the preferences store.</summary>
    public static void ClearPrefs() => Preferences.Current.DeleteAll();

    /// <summary>An editor-time helper: in the game it only says so and returns nothing.</summary>
    public static T? GetOrCreateScriptableAsset<T>(string path) where T : class
    {
        _ = path;
        Log.Error("Function Utilities.GetOrCreateScriptableAsset<T>(string path) available only in editor");
        return null;
    }
}
