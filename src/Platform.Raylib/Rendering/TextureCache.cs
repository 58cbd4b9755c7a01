using Raylib_cs;
using EngineTexture = Snowdrift.Platform.Rendering.Texture;
using EngineFilter = Snowdrift.Platform.Rendering.TextureFilter;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// GPU copies of the engine's textures: generated pixels uploaded as they are, PNG files read
/// once; uploaded again when a texture's version moves and unloaded after a while unused. A file
/// that cannot be read is reported once and drawn white. Needs an open window; main thread only.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private const int IdleFrames = 600;
    private const int SweepEvery = 120;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    // Room up front: the first sweep that finds idle entries comes in the middle of play.
    private readonly List<EngineTexture> _idle = new(64);
    private readonly Action<string> _warn;
    private long _frame;

    /// <summary>A cache that reports unreadable files through <paramref name="warn"/>.</summary>
    public TextureCache(Action<string> warn)
    {
        _warn = warn;
    }

    /// <summary>Starts a frame: every so often, unloads what has been idle.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0)
        {
            return;
        }
        foreach (KeyValuePair<EngineTexture, Entry> pair in _entries)
        {
            if (_frame - pair.Value.LastUsed > IdleFrames)
            {
                _idle.Add(pair.Key);
            }
        }
        foreach (EngineTexture texture in _idle)
        {
            Unload(_entries[texture]);
            _entries.Remove(texture);
        }
        _idle.Clear();
    }

    /// <summary>Textures loaded for the first time so far (the frame report counts such frames apart).</summary>
    public long FirstCopies { get; private set; }

    /// <summary>The GPU texture of <paramref name="texture"/> (the library's white texture when it has none).</summary>
    public Texture2D Get(EngineTexture? texture)
    {
        if (texture is null)
        {
            return White;
        }
        if (!_entries.TryGetValue(texture, out Entry? entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries.Add(texture, entry);
            FirstCopies++;
        }
        entry.LastUsed = _frame;
        if (entry.Version != texture.Version)
        {
            Unload(entry);
            entry.Gpu = Load(texture);
            entry.Version = texture.Version;
        }
        return entry.Gpu.Id == 0 ? White : entry.Gpu;
    }

    /// <summary>The library's 1 x 1 white texture.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            Unload(entry);
        }
        _entries.Clear();
    }

    private Texture2D Load(EngineTexture texture)
    {
        Texture2D gpu;
        if (texture.Pixels is { } pixels)
        {
            fixed (byte* data = pixels)
            {
                var image = new Image
                {
                    Data = data,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = RL.LoadTextureFromImage(image);
            }
        }
        else if (texture.FilePath is { } path)
        {
            if (!File.Exists(path))
            {
                _warn($"Texture '{texture.Name}': the file {path} does not exist; drawn white.");
                return default;
            }
            gpu = RL.LoadTexture(path);
            if (gpu.Id == 0)
            {
                _warn($"Texture '{texture.Name}': {path} is not a readable image; drawn white.");
                return default;
            }
            texture.SetLoadedSize(gpu.Width, gpu.Height);
        }
        else
        {
            return default;
        }
        RL.SetTextureFilter(gpu, texture.Filter == EngineFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return gpu;
    }

    private static void Unload(Entry entry)
    {
        if (entry.Gpu.Id != 0)
        {
            RL.UnloadTexture(entry.Gpu);
            entry.Gpu = default;
        }
    }

    private sealed class Entry
    {
        public Texture2D Gpu { get; set; }
        public int Version { get; set; }
        public long LastUsed { get; set; }
    }
}
