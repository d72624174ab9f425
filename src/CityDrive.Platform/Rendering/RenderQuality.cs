namespace CityDrive.Platform.Rendering;

/// <summary>
/// The graphics quality: the current level of <see cref="Levels"/> (Low, Medium, High), with its shadow
/// distance and resolution, level-of-detail bias and lamp count, and the player's shadows setting,
/// which every level honours.
/// </summary>
public sealed class RenderQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>The most lamps any level lights one object with (the shader's array size).</summary>
    public const int MaxLampSlots = 16;

    /// <summary>The most lamps a view keeps, nearest to its camera first, for its objects to choose from.</summary>
    public const int MaxLampCandidates = 48;

    private static readonly QualityLevel[] LevelTable =
    {
        new("Low", 30f, 1024, 0.6f, 8, Multisamples: 0, Anisotropy: 1),
        new("Medium", 60f, 1024, 1f, 10, Multisamples: 4, Anisotropy: 4),
        new("High", 100f, 2048, 1.5f, MaxLampSlots, Multisamples: 4, Anisotropy: 8),
    };

    private int level = High;

    public IReadOnlyList<QualityLevel> Levels => LevelTable;

    public int LevelCount => LevelTable.Length;

    /// <summary>The current level, clamped to the levels there are.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, LevelTable.Length - 1);
    }

    public QualityLevel Current => LevelTable[level];

    public float ShadowDistance => Current.ShadowDistance;

    public int ShadowResolution => Current.ShadowResolution;

    public float DetailScale => Current.DetailScale;

    /// <summary>The shadows the player allows.</summary>
    public ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    /// <summary>The shadows a light asking for <paramref name="requested"/> casts under the shadows setting.</summary>
    public LightShadows Allowed(LightShadows requested) => Shadows switch
    {
        ShadowQuality.Disabled => LightShadows.None,
        ShadowQuality.Sharp => requested == LightShadows.None ? LightShadows.None : LightShadows.Hard,
        _ => requested,
    };
}
