using System.Text.Json.Serialization;

namespace CityDrive.Platform.Core;

/// <summary>
/// A key-frame curve of floats over time. Between two keys the value follows the cubic Hermite segment
/// of their values and tangents, so keys with flat tangents ease from one value to the next by a
/// smoothstep; before the first key and after the last the end values hold. Keys are kept in time order.
/// In JSON a curve is {"keys":[…]} or a bare array of keys; a key is {"time","value","inTangent",
/// "outTangent"} (tangents optional, flat when missing) or [time, value] / [time, value, in, out].
/// </summary>
[Serializable]
[JsonConverter(typeof(CurveJsonConverter))]
public sealed class Curve
{
    private CurveKey[] keys;
    private int count;

    public Curve()
    {
        keys = [];
    }

    /// <summary>A curve of flat keys from (time, value) pairs, in any order.</summary>
    public Curve(params ReadOnlySpan<(float time, float value)> points)
    {
        keys = new CurveKey[points.Length];
        foreach (var (time, value) in points) AddKey(time, value);
    }

    public Curve(params ReadOnlySpan<CurveKey> keyFrames)
    {
        keys = new CurveKey[keyFrames.Length];
        foreach (var key in keyFrames) AddKey(key);
    }

    /// <summary>A flat curve of <paramref name="value"/> with keys at 0 and 1.</summary>
    public static Curve Constant(float value) => Constant(0f, 1f, value);

    public static Curve Constant(float timeStart, float timeEnd, float value) => new((timeStart, value), (timeEnd, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1): both keys carry the line's slope as tangents.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new Curve(new CurveKey(t1, v1));
        var slope = (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public int KeyCount => count;

    /// <summary>The keys in time order.</summary>
    public ReadOnlySpan<CurveKey> Keys => keys.AsSpan(0, count);

    public CurveKey this[int index] => index >= 0 && index < count ? keys[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Time of the first key, 0 for an empty curve.</summary>
    public float FirstTime => count > 0 ? keys[0].time : 0f;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float LastTime => count > 0 ? keys[count - 1].time : 0f;

    /// <summary>Adds a flat key; returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// <summary>Adds a key in time order and returns its index; a key at the same time is replaced.</summary>
    public int AddKey(CurveKey key)
    {
        var index = 0;
        while (index < count && keys[index].time < key.time) index++;
        if (index < count && keys[index].time == key.time)
        {
            keys[index] = key;
            return index;
        }
        if (count == keys.Length) Array.Resize(ref keys, Math.Max(4, count * 2));
        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
        return index;
    }

    public void RemoveKey(int index)
    {
        if (index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index));
        count--;
        Array.Copy(keys, index + 1, keys, index, count - index);
    }

    public void ClearKeys() => count = 0;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        if (count == 0) return 0f;
        if (time <= keys[0].time) return keys[0].value;
        var last = count - 1;
        if (time >= keys[last].time) return keys[last].value;
        if (float.IsNaN(time)) return keys[0].value;

        // Binary search for the segment [lo, lo + 1] that holds the time.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        ref readonly var k0 = ref keys[lo];
        ref readonly var k1 = ref keys[lo + 1];
        if (float.IsInfinity(k0.slopeOut) || float.IsInfinity(k1.slopeIn)) return k0.value;

        var dt = k1.time - k0.time;
        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.slopeOut + h01 * k1.value + h11 * dt * k1.slopeIn;
    }

    /// <summary>An independent copy with the same keys.</summary>
    public Curve Copy() => new(Keys);
}
