using System.Numerics;

namespace CityDrive.Game.content.city;

/// <summary>
/// The corner between two neighbouring arms of a junction (the gap from arm k's left side round to arm
/// k+1's right side): the kerb curve between them, the back of the sidewalk with its corner point, and the
/// sidewalk piece that fills it.
/// </summary>
internal sealed class CityCorner
{
    /// <summary>The kerb from arm k's left kerb point to arm k+1's right kerb point (both included).</summary>
    public List<Vector2> Kerb { get; } = new();

    /// <summary>Back of the sidewalk on arm k's side, at the cut back.</summary>
    public Vector2 OuterStart { get; set; }

    /// <summary>Back of the sidewalk on arm k+1's side.</summary>
    public Vector2 OuterEnd { get; set; }

    /// <summary>Where the backs of the two sidewalks meet, when the corner is not a straight run.</summary>
    public Vector2? OuterCorner { get; set; }

    /// <summary>Whether either arm has a sidewalk here.</summary>
    public bool HasSidewalk { get; set; }
}
