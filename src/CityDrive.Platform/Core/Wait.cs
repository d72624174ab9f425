namespace CityDrive.Platform.Core;

/// <summary>
/// What a routine can yield. Besides these: null (the next frame), a <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitFor"/> or <see cref="WaitAsLongAs"/>, another
/// <see cref="System.Collections.IEnumerator"/> (run nested, at once) or a started <see cref="Routine"/>
/// (resume when it ends).
/// </summary>
public sealed class Wait
{
    private readonly string name;

    private Wait(string name) => this.name = name;

    /// <summary>Resume on the next frame, after the per-frame steps.</summary>
    public static readonly Wait NextFrame = new("next frame");

    /// <summary>Resume in the next fixed step, after the components' fixed steps and before physics.</summary>
    public static readonly Wait FixedStep = new("fixed step");

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new("end of frame");

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static WaitFor Until(Func<bool> condition) => new(condition);

    public static WaitAsLongAs While(Func<bool> condition) => new(condition);

    public override string ToString() => name;
}
