/*
 * Checks how a BandwidthOptimizer turns its settings into compressors, which copy stays when
 * several are made, and what a lookup gives for a bad index. The tests get an optimizer from Make
 * or LaunchScene and then fetch compressors by index; the first also packs values with them to pin
 * the packet sizes. Instance, the engine and the AppInfo flag are static state, so the constructor
 * and Dispose reset them around each test. The log capture collects the messages that the
 * assertions compare.
 */
using CityDrive.Game.content.scenes;
using CityDrive.Game.online.codec;
using CityDrive.Game.online.codec.Compression;
using CityDrive.Platform.Core;

namespace CityDrive.Game.Tests.online.codec;

/// <summary>The optimizer as a development build runs it, so that its lookup errors show.</summary>
public sealed class BandwidthOptimizerTests : IDisposable
{
    private readonly LogCapture log;

    public BandwidthOptimizerTests()
    {
        TestEngine.Reset();
        // An instance left over with keepAlive set would make the next optimizer destroy itself as
        // a second copy, so the slot is emptied before each test.
        BandwidthOptimizer.Instance = null;
        AppInfo.IsDevelopmentBuild = true;
        log = new LogCapture();
    }

    public void Dispose()
    {
        log.Dispose();
        AppInfo.Reset();
        BandwidthOptimizer.Instance = null;
        TestEngine.Reset();
    }

    /// <summary>
    /// Attaches the optimizer while its object is not live and fills in the settings before
    /// SetLive(true), so that going live finds them complete. Refused settings have already logged
    /// their errors when this returns.
    /// </summary>
    private static BandwidthOptimizer Make(bool keepAlive, params (float Min, float Max, float Precision)[] floats)
    {
        var obj = new SceneObject("optimizer");
        obj.SetLive(false);
        var optimizer = obj.Attach<BandwidthOptimizer>();
        optimizer.keepAlive = keepAlive;
        foreach (var (min, max, precision) in floats)
            optimizer.floatCompressors.Add(new CompressorFloatConfig { minValue = min, maxValue = max, precision = precision });
        obj.SetLive(true);
        return optimizer;
    }

    [Fact]
    public void the_shipped_optimizer_packs_a_body_into_26_bytes_and_the_wheels_into_34_and_lasts_across_loads()
    {
        var optimizer = LaunchScene.CreateBandwidthOptimizer();
        Assert.Same(optimizer, BandwidthOptimizer.Instance);
        Assert.True(optimizer.KeepAlive);
        var compressor = optimizer.GetFloatCompressor(0)!;
        // The 15 bits are what both packet sizes below rest on; a change of the shipped range or
        // precision shows here first.
        Assert.Equal(15, compressor.GetRequiredBits());
        Assert.Null(optimizer.GetIntCompressor(0));

        var packer = optimizer.BitPacker;
        packer.Clear();
        for (var i = 0; i < 3; i++) packer.WriteFloat(1000f);
        // A unit quaternion, a fall at 60 m/s and a car at 90 m/s: none of them clamps.
        float[] body = [0.5f, -0.5f, 0.5f, -0.5f, 90f, -60f, 0.01f];
        foreach (var value in body) packer.WriteFloat(value, compressor);
        // Three raw floats take 96 bits and seven compressed ones 7 * 15 = 105. With the stop bit
        // that is 202 bits, which round up to 26 bytes.
        Assert.Equal(26, packer.Pack().Length);
        packer.Clear();
        for (var i = 0; i < 18; i++) packer.WriteFloat(-0.37f, compressor);
        // 18 * 15 = 270 bits and the stop bit make 271, so 34 bytes.
        Assert.Equal(34, packer.Pack().Length);
        Assert.Empty(log.Warnings);

        // The scene is compared only after a frame has run.
        Engine.Loop.RunFrames(1);
        Assert.Same(Engine.Scenes.PersistentScene, optimizer.SceneObject.Scene);
    }

    [Fact]
    public void a_second_copy_destroys_itself_while_the_first_keeps_alive_and_one_without_keep_alive_is_replaced()
    {
        var first = Make(true, (-1f, 1f, 0.001f));
        var packer = first.BitPacker;
        var compressor = first.GetFloatCompressor(0);
        Engine.Loop.RunFrames(1);

        var second = Make(true, (0f, 1f, 0.5f));
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, BandwidthOptimizer.Instance);
        // The second copy had other float settings, so the same packer and compressor here prove
        // that it replaced nothing before it went.
        Assert.Same(packer, BandwidthOptimizer.Instance!.BitPacker);
        Assert.Same(compressor, BandwidthOptimizer.Instance.GetFloatCompressor(0));

        // The flag that counts is the one on the instance already in place: third has keepAlive
        // set too, yet it takes over because first has given its own up.
        first.keepAlive = false;
        var third = Make(true);
        Assert.False(third.SceneObject.IsDestroyed);
        Assert.Same(third, BandwidthOptimizer.Instance);
    }

    [Fact]
    public void an_index_outside_the_lists_gives_none_with_the_error_of_its_list()
    {
        var optimizer = Make(true, (-1f, 1f, 0.001f));
        Assert.Null(optimizer.GetFloatCompressor(1));
        Assert.Null(optimizer.GetFloatCompressor(-1));
        Assert.Null(optimizer.GetIntCompressor(0));
        Assert.Equal(
        [
            "Index is out of range. Check your defined float compressors.",
            "Index is out of range. Check your defined float compressors.",
            "Index is out of range. Check your defined integer compressors.",
        ], log.Errors);

        // The outcome is the same in a release build, without the message.
        AppInfo.IsDevelopmentBuild = false;
        // Drops the three errors asserted above, so that the empty list below speaks for the
        // release lookup alone.
        log.Clear();
        Assert.Null(optimizer.GetFloatCompressor(1));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void a_float_compressor_the_codec_gives_no_outcome_for_is_refused_and_its_index_gives_none()
    {
        // Only index 1 is valid. The others have a zero, negative or NaN precision, an infinite or
        // NaN bound, or a minimum above the maximum.
        var optimizer = Make(true,
            (-1f, 1f, 0f), (-1f, 1f, 0.01f), (-1f, 1f, -0.01f), (-1f, 1f, float.NaN),
            (float.NegativeInfinity, 1f, 0.01f), (-1f, float.NaN, 0.01f), (1f, -1f, 0.01f));

        Assert.Collection(log.Errors.Where(e => e.StartsWith("floatCompressors[")),
            e => Assert.StartsWith("floatCompressors[0] is refused", e),
            e => Assert.StartsWith("floatCompressors[2] is refused", e),
            e => Assert.StartsWith("floatCompressors[3] is refused", e),
            e => Assert.StartsWith("floatCompressors[4] is refused", e),
            e => Assert.StartsWith("floatCompressors[5] is refused", e),
            e => Assert.StartsWith("floatCompressors[6] is refused", e));
        // A refused entry keeps its place in the list: the valid one is still found at index 1 and
        // does not slide down to 0, so indices agreed between sender and receiver stay put.
        Assert.NotNull(optimizer.GetFloatCompressor(1));
        log.Clear();
        Assert.Null(optimizer.GetFloatCompressor(0));
        Assert.Equal(["Index is out of range. Check your defined float compressors."], log.Errors);
    }
}
