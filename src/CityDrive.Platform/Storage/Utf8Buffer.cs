using System.Text;

namespace CityDrive.Platform.Storage;

/// <summary>
/// The UTF-8 bytes (no byte-order mark) of a text held in a <see cref="StringBuilder"/>, in a buffer
/// kept from one encoding to the next: a file written again and again costs no new array once the
/// buffer has grown to its size.
/// </summary>
public sealed class Utf8Buffer
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly Encoder encoder = Utf8.GetEncoder();
    private byte[] bytes = [];

    /// <summary>The bytes of the last <see cref="Encode"/>; valid until the next one.</summary>
    public ReadOnlyMemory<byte> Bytes { get; private set; }

    /// <summary>Encodes the whole of <paramref name="text"/>, chunk by chunk, into the kept buffer.</summary>
    public ReadOnlyMemory<byte> Encode(StringBuilder text)
    {
        // Counted chunk by chunk, a surrogate pair split between two chunks counts as two replacement
        // characters, more than its four bytes: the sum is a bound, exact for any other text.
        var most = 0;
        foreach (var chunk in text.GetChunks()) most += Utf8.GetByteCount(chunk.Span);
        // Room to spare, so that a text that grows a little does not need a new buffer at once.
        if (bytes.Length < most) bytes = new byte[most + most / 4];
        encoder.Reset();
        var written = 0;
        foreach (var chunk in text.GetChunks())
        {
            encoder.Convert(chunk.Span, bytes.AsSpan(written), flush: false, out _, out var used, out _);
            written += used;
        }
        encoder.Convert(ReadOnlySpan<char>.Empty, bytes.AsSpan(written), flush: true, out _, out var last, out _);
        written += last;
        Bytes = new ReadOnlyMemory<byte>(bytes, 0, written);
        return Bytes;
    }
}
