using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Sits on the root of a level template whose track is joined from chunks: while the template is
/// created it builds the composed level ("Level N") from <c>_levelData</c> and puts it under
/// itself, so that the finish-line lookup, the walkable surface, the lamps collected by the
/// melting and the next reset's destruction all find the chunks inside the placed level.
/// </summary>
public sealed class ComposedLevel : Component
{
    [Required] private LevelData? _levelData;
    // Optional: only a random draw needs a pool; a fixed list names its chunks itself.
    private LevelChunkSet? _chunkSet;
    private Transform? _finish;

    [NotCopied] private LevelComposed? _composed;

    /// <summary>How the chunks are chosen (a fixed list or a random draw).</summary>
    public LevelData? LevelData
    {
        get => _levelData;
        set => _levelData = value;
    }

    /// <summary>The pool a random level draws its chunks from.</summary>
    public LevelChunkSet? ChunkSet
    {
        get => _chunkSet;
        set => _chunkSet = value;
    }

    /// <summary>
    /// The level template's finish (the finish line and the end-level run), moved onto the end
    /// point of the last chunk once the chunks are placed; none leaves the template as it is.
    /// </summary>
    public Transform? Finish
    {
        get => _finish;
        set => _finish = value;
    }

    /// <summary>The level built at creation, or null before (or when the build failed).</summary>
    public LevelComposed? Composed => _composed.IsAlive() ? _composed : null;

    protected override void OnCreated()
    {
        LevelData data = _levelData
            ?? throw new InvalidOperationException($"The composed level '{Name}' has no level data: set _levelData.");
        int levelId = GameManager.LevelManger?.LevelCounter?.Level ?? 0;
        // One build: the chunks' own creation steps (movers turning their offsets into world
        // positions, rotators taking their pivot) must run once the chunks stand where they belong.
        Engine.Build(() =>
        {
            LevelComposed composed = data.BuildLevel(Engine, _chunkSet, levelId);
            composed.Transform.SetParent(Transform, keepWorldPose: false);
            _composed = composed;
            PlaceFinish(composed);
        });
    }

    private void PlaceFinish(LevelComposed composed)
    {
        // Optional: without a finish of its own to move, the level keeps the finish line where its file put it.
        if (!_finish.IsAlive())
        {
            return;
        }
        Transform level = composed.Transform;
        if (level.ChildCount == 0)
        {
            throw new InvalidOperationException($"The composed level '{Name}' has no chunks: its finish has nowhere to go.");
        }
        LevelChunk last = level.GetChild(level.ChildCount - 1).SceneObject.GetComponent<LevelChunk>()
            ?? throw new InvalidOperationException($"The last chunk of '{Name}' carries no LevelChunk.");
        Transform end = last.EndTile?.EndPoint
            ?? throw new InvalidOperationException($"The last chunk of '{Name}' has no end point.");
        _finish.SetPositionAndRotation(end.Position, end.Rotation);
    }
}
