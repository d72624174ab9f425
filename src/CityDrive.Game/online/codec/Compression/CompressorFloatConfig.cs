namespace CityDrive.Game.online.codec.Compression;

/// <summary>The range of a float compressor and the step between two of its codes, as the scene sets them.</summary>
public class CompressorFloatConfig
{
    public float minValue;
    public float maxValue;
    public float precision;
}
