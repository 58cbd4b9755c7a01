using System.Globalization;
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// One composed level: its chunks are either a fixed list or a random number of chunks drawn from
/// a <see cref="LevelChunkSet"/> by weighted difficulty classes; <see cref="BuildLevel"/> joins
/// copies of them end to start. Random numbers come from the engine's shared generator. Shared
/// content, read-only at run time; main thread only.
/// </summary>
[DataAsset]
public sealed class LevelData
{
    // Filled by the content loader.
    private LevelType _levelType = LevelType.Fixed;
    private IObjectTemplate[] _fixedChunks = [];
    private int _levelCount;
    private IntPair _chunkCount = new(1, 3);
    private LevelDifficulty[] _levelDifficulties = [new LevelDifficulty(0, 0)];

    public LevelType LevelType => _levelType;

    public int LevelCount => _levelCount;

    /// <summary>
    /// Builds the level object "Level &lt;levelId&gt;" with a <see cref="LevelComposed"/> at the scene's
    /// roots: a copy of each chosen chunk template, turned and placed so that its start point lies
    /// on the previous copy's end point (the first on the origin), each a child of the level.
    /// When anything fails, nothing of the level stays in the scene.
    /// </summary>
    /// <param name="engine">The engine the level is built in (its scene, its random generator).</param>
    /// <param name="chunkSet">The pool of a random level; not read by a fixed one.</param>
    /// <param name="levelId">The level's number, used in its name.</param>
    /// <exception cref="InvalidOperationException">The data breaks its rules (see <see cref="GetChunks"/>) or a chunk lacks its tiles or points.</exception>
    public LevelComposed BuildLevel(Engine engine, LevelChunkSet? chunkSet, int levelId)
    {
        ArgumentNullException.ThrowIfNull(engine);
        SceneObject level = engine.CreateObject(string.Format(CultureInfo.InvariantCulture, "Level {0}", levelId));
        try
        {
            LevelComposed composed = level.AddComponent<LevelComposed>();
            IObjectTemplate[] chunks = GetChunks(engine, chunkSet);
            Vector3 cursorPosition = Vector3.Zero;
            Quaternion cursorRotation = Quaternion.Identity;
            foreach (IObjectTemplate template in chunks)
            {
                if (template is null)
                {
                    throw new InvalidOperationException($"The chunk list of level {levelId} has an empty entry.");
                }
                SceneObject copy = engine.Clone(template);
                copy.Name = template.Name;
                LevelChunk chunk = copy.GetComponent<LevelChunk>()
                    ?? throw new InvalidOperationException($"The chunk template '{template.Name}' carries no LevelChunk on its root.");
                Transform start = chunk.StartTile?.StartPoint
                    ?? throw new InvalidOperationException($"The chunk '{template.Name}' has no start tile with a start point.");
                Transform end = chunk.EndTile?.EndPoint
                    ?? throw new InvalidOperationException($"The chunk '{template.Name}' has no end tile with an end point.");
                copy.Transform.Rotation = cursorRotation;
                copy.Transform.Position = cursorPosition - start.Position;
                copy.Transform.SetParent(level.Transform, keepWorldPose: true);
                cursorPosition = end.Position;
                cursorRotation = end.Rotation;
            }
            composed.SetChunks(chunks);
            return composed;
        }
        catch
        {
            engine.Destroy(level);
            throw;
        }
    }

    /// <summary>The chunk templates of the level: the fixed list, or a random draw from <paramref name="chunkSet"/>.</summary>
    /// <exception cref="InvalidOperationException">The level type is neither fixed nor random, a random level has no chunk set, or a drawn difficulty class has no chunk.</exception>
    public IObjectTemplate[] GetChunks(Engine engine, LevelChunkSet? chunkSet)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return _levelType switch
        {
            LevelType.Fixed => _fixedChunks ?? [],
            LevelType.Random => GetRandomChunks(engine, chunkSet
                ?? throw new InvalidOperationException("A random level draws its chunks from a chunk set, and none was given.")),
            _ => throw new InvalidOperationException($"The level type {(int)_levelType} is neither Fixed nor Random."),
        };
    }

    /// <summary>Between <c>_chunkCount</c>.X and .Y chunks (both included), each of a difficulty class drawn by weight.</summary>
    /// <exception cref="InvalidOperationException">A drawn difficulty class has no chunk in <paramref name="chunkSet"/>.</exception>
    public IObjectTemplate[] GetRandomChunks(Engine engine, LevelChunkSet chunkSet)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(chunkSet);
        int count = engine.Random.Range(_chunkCount.X, _chunkCount.Y + 1);
        var chunks = new IObjectTemplate[Math.Max(0, count)];
        for (int i = 0; i < chunks.Length; i++)
        {
            int difficulty = GetRandomChunkDifficulty(engine);
            chunks[i] = GetLevelChunkForDifficulty(engine, chunkSet, difficulty);
        }
        return chunks;
    }

    /// <summary>
    /// A difficulty class drawn by weight: r from 0 to the total weight (both included), then the
    /// first entry whose weight is at least what is left of r; 0 when none is.
    /// </summary>
    public int GetRandomChunkDifficulty(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        int r = engine.Random.Range(0, GetTotalWeight() + 1);
        foreach (LevelDifficulty entry in _levelDifficulties ?? [])
        {
            if (entry.Weight >= r)
            {
                return entry.Difficulty;
            }
            r -= entry.Weight;
        }
        return 0;
    }

    /// <summary>One of the chunks of that difficulty class, by a uniform random index (the same chunk may come out again).</summary>
    /// <exception cref="InvalidOperationException"><paramref name="chunkSet"/> has no chunk of that class.</exception>
    public IObjectTemplate GetLevelChunkForDifficulty(Engine engine, LevelChunkSet chunkSet, int difficulty)
    {
        List<IObjectTemplate> chunks = GetAllChunksForDifficulty(engine, chunkSet, difficulty);
        if (chunks.Count == 0)
        {
            throw new InvalidOperationException($"The chunk set has no chunk of difficulty {difficulty}, which the level's weights can draw.");
        }
        return chunks[engine.Random.Range(0, chunks.Count)];
    }

    /// <summary>The chunks of <paramref name="chunkSet"/> of that difficulty class, in pool order.</summary>
    public List<IObjectTemplate> GetAllChunksForDifficulty(Engine engine, LevelChunkSet chunkSet, int difficulty)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(chunkSet);
        var found = new List<IObjectTemplate>();
        foreach (IObjectTemplate chunk in chunkSet.LevelChunks)
        {
            if (chunk is not null && chunkSet.DifficultyOf(engine, chunk) == difficulty)
            {
                found.Add(chunk);
            }
        }
        return found;
    }

    /// <summary>The sum of the weights of every difficulty class.</summary>
    public int GetTotalWeight()
    {
        int total = 0;
        foreach (LevelDifficulty entry in _levelDifficulties ?? [])
        {
            total += entry.Weight;
        }
        return total;
    }
}
