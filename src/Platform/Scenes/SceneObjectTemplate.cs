namespace Snowdrift.Platform.Scenes;

/// <summary>A live object used as an object template: cloning copies its tree.</summary>
public sealed class SceneObjectTemplate : IObjectTemplate
{
    private readonly SceneObject _original;

    /// <summary>A template that copies <paramref name="original"/>.</summary>
    public SceneObjectTemplate(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        _original = original;
    }

    /// <inheritdoc />
    public string Name => _original.Name;

    /// <inheritdoc />
    public SceneObject Build(Engine engine, Transform? parent) => SceneObjectCloner.Clone(engine, _original, parent);
}
