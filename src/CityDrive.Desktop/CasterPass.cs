namespace CityDrive.Desktop;

/// <summary>Which shadow casters a pass over a cascade draws.</summary>
internal enum CasterPass
{
    /// <summary>Every caster, where static depth cannot be kept.</summary>
    All,

    /// <summary>The settled casters, into the cascade's static depth.</summary>
    Static,

    /// <summary>The casters the static depth does not hold, over it.</summary>
    Moving,
}
