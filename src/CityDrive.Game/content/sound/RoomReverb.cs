namespace CityDrive.Game.content.sound;

/// <summary>
/// A small room or hall fed one sample at a time: per channel six parallel damped comb filters into three
/// series all-pass filters, the right channel's a little longer for width. Only the wet signal comes out.
/// </summary>
/// <remarks>
/// Fed a sample at a time, a song's room is written straight back into its dry mix as it is made: no stereo
/// array the song's length on top. Each filter sees the same samples in the same order as when it is run
/// over a whole buffer, so the result is the same to the last bit.
/// </remarks>
internal sealed class RoomReverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491];
    private static readonly int[] PassLengths = [556, 441, 341];
    private const int Spread = 23;

    private readonly float size;
    private readonly float damping;
    private readonly float[][] combs = new float[2 * CombLengths.Length][];
    private readonly int[] combAt = new int[2 * CombLengths.Length];
    private readonly float[] stores = new float[2 * CombLengths.Length];
    private readonly float[][] passes = new float[2 * PassLengths.Length][];
    private readonly int[] passAt = new int[2 * PassLengths.Length];

    public RoomReverb(float size, float damping)
    {
        this.size = size;
        this.damping = damping;
        for (var channel = 0; channel < 2; channel++)
        {
            for (var k = 0; k < CombLengths.Length; k++) combs[channel * CombLengths.Length + k] = new float[CombLengths[k] + channel * Spread];
            for (var k = 0; k < PassLengths.Length; k++) passes[channel * PassLengths.Length + k] = new float[PassLengths[k] + channel * Spread];
        }
    }

    /// <summary>The left channel's wet sample for the next input sample.</summary>
    public float Left(float input) => Wet(0, input);

    /// <summary>The right channel's wet sample for the same input sample (call after <see cref="Left"/>, or alone).</summary>
    public float Right(float input) => Wet(1, input);

    private float Wet(int channel, float input)
    {
        var wet = 0f;
        for (var c = channel * CombLengths.Length; c < (channel + 1) * CombLengths.Length; c++)
        {
            var line = combs[c];
            var index = combAt[c];
            var delayed = line[index];
            var store = delayed * (1f - damping) + stores[c] * damping;
            stores[c] = store;
            line[index] = input + store * size;
            wet += delayed;
            combAt[c] = index + 1 == line.Length ? 0 : index + 1;
        }
        for (var p = channel * PassLengths.Length; p < (channel + 1) * PassLengths.Length; p++)
        {
            var line = passes[p];
            var index = passAt[p];
            var delayed = line[index];
            line[index] = wet + delayed * 0.5f;
            wet = delayed - wet;
            passAt[p] = index + 1 == line.Length ? 0 : index + 1;
        }
        return wet * 0.12f;
    }
}
