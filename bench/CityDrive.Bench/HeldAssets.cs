/*
 * Builds a text report by walking live objects, yielding each line as the caller enumerates.
 * Sounds come straight from SoundLibrary. Pictures are found by reflection: first the content
 * registry, then the static fields of two assemblies, each value handed to Collect. Those walks
 * fill one shared dictionary from picture to holder, and the totals and rankings are computed from
 * it afterwards.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using CityDrive.Game.content.sound;
using CityDrive.Platform.Audio;
using CityDrive.Platform.Core;
using CityDrive.Platform.Rendering;
using CityDrive.Platform.UI;

namespace CityDrive.Bench;

/// <summary>
/// The sounds and pictures the managed heap holds right now, one by one, and who holds them: each clip's
/// samples (songs as packed), and each picture whose pixels are in memory here (not only in its video
/// copy) with the static field or registry path it was reached from. For the "--memory" split.
/// </summary>
internal static class HeldAssets
{
    /// <summary>
    /// The cap applies to each ranked list separately; the totals still cover everything found.
    /// </summary>
    public static IEnumerable<string> Lines(int most = 12)
    {
        long clipBytes = 0, songBytes = 0;
        var clips = new List<(string Path, long Bytes)>();
        foreach (var (path, clip) in SoundLibrary.Clips)
        {
            if (!clip.IsReady) continue;
            // A streamed clip counts its packed size, others two bytes per sample: 44100 stereo
            // frames give 176400 bytes. The cast comes first so the product is computed in 64
            // bits.
            var bytes = clip.IsStreamed ? clip.Packed.PackedBytes : (long)clip.FrameCount * clip.Channels * sizeof(short);
            if (clip.IsStreamed) songBytes += bytes;
            else clipBytes += bytes;
            clips.Add((path, bytes));
        }
        yield return F($"  sound held MB: {clips.Count} of {SoundLibrary.Clips.Count} clips made; clips {clipBytes / 1048576.0:F2}, songs packed {songBytes / 1048576.0:F2}");
        foreach (var (path, bytes) in clips.OrderByDescending(c => c.Bytes).Take(most)) yield return F($"    {bytes / 1024.0:F0} KB {path}");

        // Keys compare by reference, so a picture reached by several routes is counted once and
        // two distinct objects never merge.
        var held = new Dictionary<ImageTexture, string>(ReferenceEqualityComparer.Instance);
        // The field is looked up by name; if ByPath is renamed, the lookup gives null and the
        // registry walk is skipped without an error.
        var registry = typeof(ContentRegistry).GetField("ByPath", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null) as IDictionary;
        if (registry != null)
            foreach (DictionaryEntry e in registry) Collect(e.Value, "registry " + e.Key, held, 0);
        foreach (var type in new[] { typeof(SoundLibrary).Assembly, typeof(ImageTexture).Assembly }.SelectMany(SafeTypes))
        {
            // Static fields of an open generic type cannot be read without type arguments.
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.IsLiteral) continue;
                object? value;
                // Reading a static field can run its type's initializer, which may throw; such a
                // field is passed over and the report goes on.
                try { value = field.GetValue(null); }
                catch { continue; }
                Collect(value, type.Name + "." + field.Name, held, 0);
            }
        }
        var total = held.Keys.Sum(t => (long)t.Width * t.Height * 4);
        yield return F($"  pictures holding their pixels here: {held.Count}, {total / 1048576.0:F2} MB");
        foreach (var (texture, from) in held.OrderByDescending(p => (long)p.Key.Width * p.Key.Height).Take(most))
            yield return F($"    {texture.Width * texture.Height * 4 / 1024.0:F0} KB {texture.Name} {texture.Width}x{texture.Height} ({from})");
        // Registry pictures are pooled by the first two segments of their path, the rest by their
        // exact field name.
        foreach (var group in held.GroupBy(p => p.Value.Split(' ')[0] == "registry" ? "registry " + FirstSegments(p.Value) : p.Value).OrderByDescending(g => g.Sum(p => (long)p.Key.Width * p.Key.Height)).Take(most))
            yield return F($"    by holder: {group.Sum(p => (long)p.Key.Width * p.Key.Height * 4) / 1024.0:F0} KB in {group.Count()} from {group.Key}");
    }

    private static string FirstSegments(string from)
    {
        // Expects the "registry " prefix: "registry a/b/c" becomes "a/b", and a single segment
        // stays whole.
        var path = from["registry ".Length..];
        var parts = path.Split('/');
        return string.Join('/', parts.Take(Math.Min(2, parts.Length)));
    }

    private static IEnumerable<Type> SafeTypes(Assembly assembly)
    {
        // On a partial load failure the exception's array has nulls for the types that failed;
        // OfType drops them.
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    /// <summary>
    /// Depth bounds the recursion: a static dictionary of lists of pictures is reached at depths 0,
    /// 1 and 2. TryAdd keeps the first holder found.
    /// </summary>
    private static void Collect(object? value, string from, Dictionary<ImageTexture, string> held, int depth)
    {
        switch (value)
        {
            case null:
                return;
            case ImageTexture { HoldsPixels: true } image:
                held.TryAdd(image, from);
                return;
            case UiSprite { Texture: ImageTexture { HoldsPixels: true } image }:
                held.TryAdd(image, from);
                return;
            case Sprite { Texture: ImageTexture { HoldsPixels: true } image }:
                held.TryAdd(image, from);
                return;
            // Must precede the IEnumerable case, since a string would otherwise be walked
            // character by character.
            case string:
                return;
            // Must precede the IEnumerable case too, so that values are followed rather than
            // key-value pairs.
            case IDictionary map when depth < 3:
                foreach (DictionaryEntry e in map) Collect(e.Value, from, held, depth + 1);
                return;
            case IEnumerable list when depth < 3 && value is not SceneObject:
                foreach (var item in list) Collect(item, from, held, depth + 1);
                return;
        }
        // Value tuples are not enumerable, so their elements are visited by index.
        if (depth < 2 && value.GetType().IsValueType && value is ITuple tuple)
            for (var i = 0; i < tuple.Length; i++) Collect(tuple[i], from, held, depth + 1);
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
