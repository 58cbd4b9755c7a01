namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies kept per key: each entry remembers the frame it was last drawn in, and every so
/// often the copies that have not been drawn for a while (or whose key is gone) are unloaded,
/// so that copies of meshes and renderers of rebuilt levels do not pile up. Needs an open
/// window; main thread only.
/// </summary>
internal abstract class GpuCopyCache<TKey, TEntry> : IDisposable
    where TKey : class
    where TEntry : GpuCopyCache<TKey, TEntry>.Copy
{
    // An entry not drawn for this many frames gives its GPU copy back.
    private const int IdleFrames = 600;
    private const int SweepEvery = 120;

    // Room up front: the first sweep that finds idle entries comes in the middle of play.
    private readonly List<TKey> _idle = new(64);

    /// <summary>The entries by key.</summary>
    protected Dictionary<TKey, TEntry> Entries { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>The cache's frame counter.</summary>
    protected long Frame { get; private set; }

    /// <summary>Copies currently on the GPU.</summary>
    public int Count => Entries.Count;

    /// <summary>Starts a frame: every so often, unloads what has been idle.</summary>
    public void BeginFrame()
    {
        Frame++;
        if (Frame % SweepEvery != 0)
        {
            return;
        }
        foreach (KeyValuePair<TKey, TEntry> pair in Entries)
        {
            if (Frame - pair.Value.LastUsed > IdleFrames || IsGone(pair.Key))
            {
                _idle.Add(pair.Key);
            }
        }
        foreach (TKey key in _idle)
        {
            Entries[key].Gpu?.Dispose();
            Entries.Remove(key);
        }
        _idle.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (TEntry entry in Entries.Values)
        {
            entry.Gpu?.Dispose();
        }
        Entries.Clear();
    }

    /// <summary>Whether the key no longer exists (its copy goes at the next sweep).</summary>
    protected virtual bool IsGone(TKey key) => false;

    /// <summary>One GPU copy and the frame it was last drawn in.</summary>
    internal class Copy
    {
        public GpuMesh? Gpu { get; set; }
        public long LastUsed { get; set; }
    }
}
