namespace Snowdrift.Platform.Scenes;

/// <summary>An object template built by code: a name and a function that builds the tree.</summary>
public sealed class ObjectTemplate : IObjectTemplate
{
    private readonly Func<Engine, Transform?, SceneObject> _build;

    /// <summary>A template whose <paramref name="build"/> creates the root under the given parent and fills it.</summary>
    public ObjectTemplate(string name, Func<Engine, Transform?, SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    /// <inheritdoc />
    public string Name { get; }

    /// <inheritdoc />
    public SceneObject Build(Engine engine, Transform? parent) => _build(engine, parent);
}
