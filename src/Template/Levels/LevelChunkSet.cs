using Snowdrift.Platform;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>The pool of chunk templates random levels draw from. Shared content, read-only at run time.</summary>
[DataAsset]
public sealed class LevelChunkSet
{
    // Filled by the content loader.
    private IObjectTemplate[] _levelChunks = [];

    // The difficulty class of each template, read once: finding it means building the template.
    private readonly Dictionary<IObjectTemplate, int> _difficulties = new(ReferenceEqualityComparer.Instance);

    public IObjectTemplate[] LevelChunks => _levelChunks ?? [];

    /// <summary>
    /// The difficulty class of a chunk template: the <see cref="LevelChunk"/> on its root, read from
    /// a copy built under an inactive holder (so that no creation step of the chunk runs) and
    /// destroyed at once.
    /// </summary>
    /// <exception cref="InvalidOperationException">The template's root carries no <see cref="LevelChunk"/>.</exception>
    internal int DifficultyOf(Engine engine, IObjectTemplate chunk)
    {
        if (_difficulties.TryGetValue(chunk, out int known))
        {
            return known;
        }
        SceneObject holder = engine.CreateObject("Chunk Inspection");
        holder.SetActive(false);
        try
        {
            SceneObject copy = engine.Clone(chunk, holder.Transform);
            LevelChunk levelChunk = copy.GetComponent<LevelChunk>()
                ?? throw new InvalidOperationException($"The chunk template '{chunk.Name}' carries no LevelChunk on its root.");
            _difficulties[chunk] = levelChunk.Difficulty;
            return levelChunk.Difficulty;
        }
        finally
        {
            engine.Destroy(holder);
        }
    }
}
