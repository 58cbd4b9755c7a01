namespace Snowdrift.Platform.Scenes;

/// <summary>
/// Something that can be cloned into the scene as a fresh object tree: a template read from the
/// content, a template built in code, or a live object used as a model.
/// </summary>
public interface IObjectTemplate
{
    /// <summary>The name the root of a clone gets.</summary>
    string Name { get; }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (or at the active scene's roots). Called
    /// inside a build: the creation steps run after the whole tree stands.
    /// </summary>
    SceneObject Build(Engine engine, Transform? parent);
}
