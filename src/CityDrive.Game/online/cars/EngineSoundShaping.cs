namespace CityDrive.Game.online.cars;

/// <summary>The two easings the engine replicators shape sounds with.</summary>
public static class EngineSoundShaping
{
    /// <summary>a + (b − a) × t, t clamped to 0..1.</summary>
    public static float Blend(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    /// <summary>Where v lies between a and b, clamped to 0..1; 0 when a = b.</summary>
    public static float Ratio(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);
}
