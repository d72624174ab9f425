namespace CityDrive.Game.content.city;

/// <summary>
/// Passes a PNG chunk's data on to the file as it is written, keeping its length and its CRC (begun over
/// the chunk's name): the compressed picture then goes to the file without being gathered in memory first.
/// </summary>
internal sealed class CityPngData : Stream
{
    private readonly Stream output;
    private long length;

    public CityPngData(Stream output, uint crc)
    {
        this.output = output;
        Crc = crc;
    }

    /// <summary>The running CRC, not yet finished (inverted).</summary>
    public uint Crc { get; private set; }

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => length;

    public override long Position
    {
        get => length;
        set => throw new NotSupportedException();
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        output.Write(buffer);
        Crc = CityPngWriter.Crc(Crc, buffer);
        length += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value) => Write([value]);

    public override void Flush() => output.Flush();

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
