namespace CityDrive.Platform.Physics;

/// <summary>
/// How a surface touches others: friction (0 slides freely) and bounciness (0 no bounce, 1 full
/// bounce). A contact uses the mean of the two frictions and the larger bounciness.
/// </summary>
public sealed class SurfaceMaterial
{
    public SurfaceMaterial(string name = "Surface", float friction = 0.6f, float bounciness = 0f)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>What colliders without a material use.</summary>
    public static SurfaceMaterial Default { get; } = new("Default");

    public string Name { get; set; }

    public float Friction
    {
        get;
        set => field = float.IsFinite(value) ? MathF.Max(0f, value) : 0.6f;
    }

    public float Bounciness
    {
        get;
        set => field = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public override string ToString() => Name;
}
