using System.Diagnostics.CodeAnalysis;

namespace CityDrive.Platform.Core;

/// <summary>
/// The content the builders make in code (templates, clips, textures, sprites, mixer groups, …), by
/// resource path, so that configuration assets and scenes can name it. Paths are case-sensitive;
/// registering a path again replaces what it named. Safe to use from several threads: templates may be
/// built on a worker while the main thread reads and registers.
/// </summary>
public static class ContentRegistry
{
    private static readonly Dictionary<string, object> ByPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<object, string> PathOf = new(ReferenceEqualityComparer.Instance);
    private static readonly Lock Gate = new();

    public static int Count
    {
        get
        {
            lock (Gate) return ByPath.Count;
        }
    }

    public static void Register(string path, object content)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(content);
        lock (Gate) Store(path, content);
    }

    private static void Store(string path, object content)
    {
        if (ByPath.TryGetValue(path, out var previous) && PathOf.TryGetValue(previous, out var previousPath) && previousPath == path)
        {
            PathOf.Remove(previous);
        }
        ByPath[path] = content;
        PathOf[content] = path;
    }

    /// <summary>What <paramref name="path"/> names, when it is a <typeparamref name="T"/>; otherwise none.</summary>
    public static T? Get<T>(string path) where T : class
    {
        lock (Gate) return ByPath.TryGetValue(path, out var content) ? content as T : null;
    }

    public static bool TryGet<T>(string path, [NotNullWhen(true)] out T? content) where T : class
    {
        content = Get<T>(path);
        return content != null;
    }

    public static bool Contains(string path)
    {
        lock (Gate) return ByPath.ContainsKey(path);
    }

    /// <summary>The path <paramref name="content"/> was last registered under, or none.</summary>
    public static string? PathFor(object content)
    {
        lock (Gate) return PathOf.GetValueOrDefault(content);
    }

    public static bool Remove(string path)
    {
        lock (Gate) return Forget(path);
    }

    private static bool Forget(string path)
    {
        if (!ByPath.Remove(path, out var content)) return false;
        if (PathOf.TryGetValue(content, out var p) && p == path) PathOf.Remove(content);
        return true;
    }

    public static void Clear()
    {
        lock (Gate)
        {
            ByPath.Clear();
            PathOf.Clear();
        }
    }
}
