namespace CityDrive.Platform.UI;

public enum ScrollEdges
{
    /// <summary>The content goes wherever it is dragged.</summary>
    Open,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Springy,

    /// <summary>The content stops at its edges.</summary>
    Firm,
}
