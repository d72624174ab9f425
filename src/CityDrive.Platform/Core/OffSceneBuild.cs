namespace CityDrive.Platform.Core;

/// <summary>
/// Marks the current thread as building templates away from the scenes: while it runs, objects made
/// at the root join no scene (they are templates, as when no scene is loaded), so a worker can build
/// while the main thread runs a live scene. What it builds must stay CPU-side: pictures and meshes are
/// uploaded by the main thread when first drawn.
/// </summary>
public static class OffSceneBuild
{
    [ThreadStatic] private static int depth;

    /// <summary>Whether the current thread is inside <see cref="Run{T}"/>.</summary>
    public static bool IsOn => depth > 0;

    public static T Run<T>(Func<T> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        depth++;
        try
        {
            return build();
        }
        finally
        {
            depth--;
        }
    }
}
