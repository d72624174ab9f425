namespace CityDrive.Platform.Rendering;

/// <summary>Where the render world keeps an enabled renderer for culling.</summary>
internal enum Placement : byte
{
    None,
    /// <summary>Checked every frame.</summary>
    Moving,
    /// <summary>Still, waiting to be filed at the start of the next culling step.</summary>
    Waiting,
    /// <summary>Still, in the grid.</summary>
    Filed,
}
