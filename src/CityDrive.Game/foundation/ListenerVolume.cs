namespace CityDrive.Game.foundation;

/// <summary>The volume of the audio listener as the pause sets it.</summary>
internal static class ListenerVolume
{
    /// <summary>The last volume set.</summary>
    public static float Current { get; private set; } = 1f;

    public static void Set(float volume) => Current = Math.Clamp(volume, 0f, 1f);
}
