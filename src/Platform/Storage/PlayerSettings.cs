using System.Text.Json;
using System.Text.Json.Nodes;

namespace Snowdrift.Platform.Storage;

/// <summary>
/// What the player sets in the game's settings window: music and effects volumes (0 to 1), full
/// screen and the debug guides. They live in the <c>player</c> section of the settings file,
/// never in the save files, so the debug reset leaves them alone; a file without the section (an
/// older build wrote it) gives the defaults. Values are applied by whoever listens to
/// <see cref="Changed"/> and saved by <see cref="Save"/>, which keeps every other section of the
/// file. Main thread only.
/// </summary>
public sealed class PlayerSettings
{
    /// <summary>The section of the settings file.</summary>
    public const string SectionName = "player";

    /// <summary>The music volume of a first start.</summary>
    public const float DefaultMusicVolume = 0.7f;

    /// <summary>The effects volume of a first start.</summary>
    public const float DefaultEffectsVolume = 1f;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = true };

    private float _musicVolume = DefaultMusicVolume;
    private float _effectsVolume = DefaultEffectsVolume;
    private bool _fullScreen;
    private bool _guides;

    /// <summary>Settings at their defaults, saved to <paramref name="path"/> (null: never saved).</summary>
    public PlayerSettings(string? path = null) => Path = path;

    /// <summary>The settings file they are saved to, or null when they are not saved.</summary>
    public string? Path { get; }

    /// <summary>Raised after any value changed (not when a value is set to what it already was).</summary>
    public event Action<PlayerSettings>? Changed;

    /// <summary>The music volume, 0 (silent) to 1; values outside are clamped, a value that is not a number reads as the default.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => Set(ref _musicVolume, Volume(value, DefaultMusicVolume));
    }

    /// <summary>The effects volume, 0 (silent) to 1; clamped as <see cref="MusicVolume"/>.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => Set(ref _effectsVolume, Volume(value, DefaultEffectsVolume));
    }

    /// <summary>The window covers the whole screen.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set => Set(ref _fullScreen, value);
    }

    /// <summary>The debug guides (paths, light reach, the walkable surface) are drawn.</summary>
    public bool Guides
    {
        get => _guides;
        set => Set(ref _guides, value);
    }

    /// <summary>
    /// The <c>player</c> section of <paramref name="file"/>, saved back to that file. A section of
    /// the wrong shape is reported through <paramref name="reportWarning"/> and gives the defaults;
    /// missing keys keep their defaults.
    /// </summary>
    public static PlayerSettings Load(SettingsFile file, Action<string>? reportWarning = null)
    {
        ArgumentNullException.ThrowIfNull(file);
        var settings = new PlayerSettings(file.Path);
        Section section;
        try
        {
            section = file.GetSection<Section>(SectionName);
        }
        catch (FormatException ex)
        {
            reportWarning?.Invoke($"{ex.Message}; the player settings start from their defaults.");
            return settings;
        }
        settings._musicVolume = Volume(section.MusicVolume ?? DefaultMusicVolume, DefaultMusicVolume);
        settings._effectsVolume = Volume(section.EffectsVolume ?? DefaultEffectsVolume, DefaultEffectsVolume);
        settings._fullScreen = section.FullScreen ?? false;
        settings._guides = section.Guides ?? false;
        return settings;
    }

    /// <summary>
    /// Writes the <c>player</c> section into the settings file (created with its folder when
    /// missing), keeping every other section as it is on the disk now; comments in the file are
    /// not kept. A file that no longer holds a JSON object is left untouched. Returns null when
    /// saved, else what went wrong (the file is then as it was).
    /// </summary>
    public string? Save()
    {
        if (Path is null)
        {
            return "the settings have no file";
        }
        try
        {
            JsonObject root = new();
            if (File.Exists(Path))
            {
                JsonNode? existing = JsonNode.Parse(File.ReadAllText(Path), documentOptions: new JsonDocumentOptions
                {
                    CommentHandling = JsonCommentHandling.Skip,
                    AllowTrailingCommas = true,
                });
                if (existing is not JsonObject obj)
                {
                    return $"{Path} does not hold a JSON object";
                }
                root = obj;
            }
            root[SectionName] = new JsonObject
            {
                ["musicVolume"] = Math.Round(_musicVolume, 3),
                ["effectsVolume"] = Math.Round(_effectsVolume, 3),
                ["fullScreen"] = _fullScreen,
                ["guides"] = _guides,
            };
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, s_writerOptions))
            {
                root.WriteTo(writer);
            }
            buffer.WriteByte((byte)'\n');
            AtomicFile.WriteAllBytes(Path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return null;
        }
        catch (JsonException ex)
        {
            return $"{Path} cannot be read any more ({ex.Message})";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"{Path} cannot be written ({ex.Message})";
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        Changed?.Invoke(this);
    }

    private static float Volume(double value, float fallback) =>
        double.IsFinite(value) ? (float)Math.Clamp(value, 0.0, 1.0) : fallback;

    private sealed class Section
    {
        public double? MusicVolume { get; set; }

        public double? EffectsVolume { get; set; }

        public bool? FullScreen { get; set; }

        public bool? Guides { get; set; }
    }
}
