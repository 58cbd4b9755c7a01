namespace Orvane.PrototypeTemplate;

/// <summary>How a composed level chooses its chunks.</summary>
public enum LevelType
{
    /// <summary>The level's own list of chunks, in order.</summary>
    Fixed = 0,
    /// <summary>A random number of chunks drawn from a chunk set by difficulty weights.</summary>
    Random = 1,
}
