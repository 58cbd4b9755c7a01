using System.Text.Json;
using System.Text.Json.Serialization;

namespace Snowdrift.Platform.Storage;

/// <summary>
/// The settings file: one JSON object in the configuration folder ("settings.json"), read once at
/// start. Sections are read by name into plain classes (<see cref="GetSection{T}"/>). A missing
/// file means defaults; a file that cannot be parsed is moved aside with an error report, and
/// defaults are used, so a typo never stops the game from starting.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The file name inside the configuration folder.</summary>
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    private readonly JsonElement _root;

    private SettingsFile(string path, JsonElement root)
    {
        Path = path;
        _root = root;
    }

    /// <summary>The file's path.</summary>
    public string Path { get; }

    /// <summary>True when the file existed and was read.</summary>
    public bool Exists => _root.ValueKind == JsonValueKind.Object;

    /// <summary>Reads the settings file of a configuration folder.</summary>
    public static SettingsFile Load(string configFolder, Action<string>? reportError = null)
    {
        string path = System.IO.Path.Combine(configFolder, FileName);
        if (!File.Exists(path))
        {
            return new SettingsFile(path, default);
        }
        try
        {
            string text = File.ReadAllText(path);
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            if (Json.InvalidTexts.Find(text, doc.RootElement, out _) is string invalid)
            {
                // Caught here, not when a section is read, where it would stop the start.
                throw new JsonException($"{invalid} holds half a surrogate pair");
            }
            return new SettingsFile(path, doc.RootElement.Clone());
        }
        catch (Exception ex)
        {
            string where = CorruptFiles.SetAside(path);
            reportError?.Invoke($"Settings at {path} could not be read ({ex.Message}); {where}, using defaults.");
            return new SettingsFile(path, default);
        }
    }

    /// <summary>An empty settings file (defaults everywhere).</summary>
    public static SettingsFile Empty { get; } = new(FileName, default);

    /// <summary>
    /// The section named <paramref name="name"/> read into a new <typeparamref name="T"/>
    /// (property names match case-insensitively), or a default <typeparamref name="T"/> when the
    /// section is absent. A section of the wrong shape throws with the file and section named.
    /// </summary>
    public T GetSection<T>(string name) where T : new()
    {
        if (!Exists || !_root.TryGetProperty(name, out JsonElement section))
        {
            return new T();
        }
        try
        {
            return section.Deserialize<T>(s_options) ?? new T();
        }
        catch (JsonException ex)
        {
            throw new FormatException($"{Path}: section \"{name}\" is not valid: {ex.Message}", ex);
        }
    }
}
