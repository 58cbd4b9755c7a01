using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>The root of a chunk template: its entry and exit tiles and its difficulty class.</summary>
public sealed class LevelChunk : Component
{
    // Optional: a chunk whose file names no tiles finds its own when it is created.
    private LevelStartTile? _startTile;
    private LevelEndTile? _endTile;
    private int _difficulty;

    public LevelStartTile? StartTile => _startTile;

    public LevelEndTile? EndTile => _endTile;

    public int Difficulty => _difficulty;

    /// <summary>Takes the first start tile and the first end tile found among the chunk's children.</summary>
    public void Reset()
    {
        _startTile = GetComponentInChildren<LevelStartTile>(includeInactive: true);
        _endTile = GetComponentInChildren<LevelEndTile>(includeInactive: true);
    }

    protected override void OnCreated()
    {
        // A chunk whose file names no tiles is a freshly added chunk: it finds its own, as a reset would.
        if (!_startTile.IsAlive())
        {
            _startTile = GetComponentInChildren<LevelStartTile>(includeInactive: true);
        }
        if (!_endTile.IsAlive())
        {
            _endTile = GetComponentInChildren<LevelEndTile>(includeInactive: true);
        }
    }
}
