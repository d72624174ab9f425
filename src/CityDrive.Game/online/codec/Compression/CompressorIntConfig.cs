namespace CityDrive.Game.online.codec.Compression;

/// <summary>The range of an int compressor as the scene sets it, both ends included.</summary>
public class CompressorIntConfig
{
    public int minValue;
    public int maxValue;
}
