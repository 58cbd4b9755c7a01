using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>The root of a level built from chunks; remembers the chunk templates it was built from, in order.</summary>
public sealed class LevelComposed : Component
{
    private IObjectTemplate[] _chunks = [];

    public IObjectTemplate[] Chunks => _chunks;

    public void SetChunks(IObjectTemplate[] chunks)
    {
        ArgumentNullException.ThrowIfNull(chunks);
        _chunks = chunks;
    }
}
