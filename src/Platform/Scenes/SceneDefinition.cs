namespace Snowdrift.Platform.Scenes;

/// <summary>
/// A scene the engine can load: a name and a builder that fills a fresh scene with its objects.
/// The builder runs inside a build, so the creation steps of the whole tree run after it returns,
/// parent before children, in the order the objects and components were added.
/// </summary>
public sealed class SceneDefinition
{
    /// <summary>A scene definition.</summary>
    public SceneDefinition(string name, Action<Engine> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        Build = build;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Creates the scene's objects (through the engine, at the active scene's roots).</summary>
    public Action<Engine> Build { get; }
}
