using System.Text.Json;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Content;

/// <summary>
/// An object template read from a content file: cloning it builds a fresh, independent tree each
/// time (objects, components, field values, references inside it, nested template instances with
/// their overrides), after which the engine runs the creation steps in file order. A build that
/// fails throws a <see cref="ContentException"/> and leaves nothing behind.
/// </summary>
public sealed class ContentTemplate : IObjectTemplate
{
    private readonly ContentLoader _loader;

    internal ContentTemplate(ContentLoader loader, string file, string name, JsonElement root)
    {
        _loader = loader;
        File = file;
        Name = name;
        RootElement = root;
    }

    /// <summary>The file, relative to the content folder.</summary>
    public string File { get; }

    /// <inheritdoc />
    public string Name { get; }

    internal JsonElement RootElement { get; }

    /// <inheritdoc />
    public SceneObject Build(Engine engine, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return _loader.BuildTemplate(this, engine, parent, new List<string>(), File, "$");
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({File})";
}
