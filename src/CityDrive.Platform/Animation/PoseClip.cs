namespace CityDrive.Platform.Animation;

/// <summary>A named motion of a figure's parts over <see cref="Length"/> seconds, looped or held at its end.</summary>
public sealed class PoseClip
{
    public PoseClip(string name, float length, bool loop)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public List<PoseTrack> Tracks { get; } = new();

    /// <summary>Adds a track of rotation curves for <paramref name="part"/>; returns it for more curves.</summary>
    public PoseTrack Track(string part)
    {
        var t = new PoseTrack(part);
        Tracks.Add(t);
        return t;
    }

    /// <summary>The clip's own time for <paramref name="seconds"/> since the state began.</summary>
    public float TimeAt(float seconds) => Loop ? seconds % Length : MathF.Min(seconds, Length);
}
