namespace CityDrive.Platform.Core;

/// <summary>
/// A scene made by code: its name and the builder that creates its objects. The builder may yield
/// progress values (0..1) between chunks of work; an asynchronous load runs one chunk per frame.
/// </summary>
public sealed class SceneDefinition
{
    private readonly Func<Scene, IEnumerable<float>> build;

    public SceneDefinition(string name, Func<Scene, IEnumerable<float>> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>A scene built in one go.</summary>
    public SceneDefinition(string name, Action<Scene> build)
        : this(name, scene => Once(build, scene))
    {
    }

    public string Name { get; }

    internal IEnumerable<float> Build(Scene scene) => build(scene);

    /// <summary>The same scene with <paramref name="first"/> run each time, just before its builder starts.</summary>
    public SceneDefinition StartingWith(Action first)
    {
        ArgumentNullException.ThrowIfNull(first);
        return new SceneDefinition(Name, scene =>
        {
            first();
            return build(scene);
        });
    }

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }
}
