namespace CityDrive.Platform.Core;

/// <summary>
/// Copy-on-write listener arrays: a raise walks the array it started with, so listeners added or
/// removed during a raise change only later raises, and a raise allocates nothing.
/// </summary>
internal static class SceneEventListeners
{
    internal static TDelegate[] Add<TDelegate>(TDelegate[] current, TDelegate listener)
    {
        var next = new TDelegate[current.Length + 1];
        Array.Copy(current, next, current.Length);
        next[^1] = listener;
        return next;
    }

    /// <summary>Removes the most recent subscription of <paramref name="listener"/>; nothing when it is absent.</summary>
    internal static TDelegate[] Remove<TDelegate>(TDelegate[] current, TDelegate listener)
    {
        for (var i = current.Length - 1; i >= 0; i--)
        {
            if (!EqualityComparer<TDelegate>.Default.Equals(current[i], listener)) continue;
            var next = new TDelegate[current.Length - 1];
            Array.Copy(current, 0, next, 0, i);
            Array.Copy(current, i + 1, next, i, current.Length - i - 1);
            return next;
        }
        return current;
    }
}
