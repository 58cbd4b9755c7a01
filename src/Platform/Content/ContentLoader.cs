using System.Text.Json;
using Snowdrift.Platform.Json;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Settings;

namespace Snowdrift.Platform.Content;

/// <summary>
/// Reads the JSON content under a <see cref="ContentRoot"/>: scenes, object templates (level
/// templates and chunks among them), data assets, materials files, mesh data files and textures.
/// Every file is read once and its result shared: two references to the same template, asset,
/// material or mesh give the same object. Paths inside files are relative to the content folder.
/// Loading an object tree builds the whole tree first (objects, components, field values,
/// references), then the engine runs the creation steps parent before children in file order;
/// any error is a <see cref="ContentException"/> naming the file and the JSON path, and whatever
/// the failed load had built is destroyed. Main thread only.
/// </summary>
public sealed partial class ContentLoader
{
    /// <summary>The project settings file, relative to the content folder.</summary>
    public const string ProjectSettingsFile = "project.json";

    private static readonly JsonDocumentOptions s_json = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    private readonly Dictionary<string, JsonElement> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _normalized = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentTemplate> _templates = new(StringComparer.Ordinal);
    private readonly HashSet<string> _checkedTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly HashSet<string> _materialFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _meshesLoading = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private ProjectSettings? _settings;

    /// <summary>
    /// A loader over <paramref name="root"/> that creates the types of <paramref name="types"/>;
    /// <paramref name="settings"/> (layers, tags) default to the content's project settings file.
    /// The generated textures and sprites of <see cref="GeneratedTextures"/> are known by name.
    /// </summary>
    public ContentLoader(ContentRoot root, ContentTypes types, ProjectSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(types);
        Root = root;
        Types = types;
        _settings = settings;
        GeneratedTextures.AddTo(this);
    }

    /// <summary>The content folder.</summary>
    public ContentRoot Root { get; }

    /// <summary>The types files may create.</summary>
    public ContentTypes Types { get; }

    /// <summary>Layer names, tags and the collision table: the content's project settings file, or defaults when it does not exist.</summary>
    public ProjectSettings Settings => _settings ??= LoadProjectSettings();

    /// <summary>Adds a texture made in code, referred to by its name.</summary>
    public void AddTexture(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        _textures[texture.Name] = texture;
    }

    /// <summary>Adds a sprite made in code, referred to by its name (the rich-text markup uses the same names).</summary>
    public void AddSprite(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[sprite.Name] = sprite;
    }

    /// <summary>The object template in <paramref name="path"/> (read once; building it is <see cref="Engine.Clone(IObjectTemplate, Transform?)"/>).</summary>
    public ContentTemplate LoadTemplate(string path) => LoadTemplate(path, path, "$");

    /// <summary>
    /// The scene in <paramref name="path"/> as a definition the engine can register and load by
    /// name (the file's "name", else its file name without extension). The file is read now; its
    /// objects are built each time the scene loads.
    /// </summary>
    public SceneDefinition LoadScene(string path)
    {
        string file = Normalize(path, path, "$");
        JsonElement root = ReadFile(file, file, "$");
        ExpectObject(root, file, "$");
        CheckKeys(root, file, "$", "name", "renderSettings", "objects");
        string name = root.TryGetProperty("name", out JsonElement n) ? AsString(n, file, "$.name") : Path.GetFileNameWithoutExtension(file);
        return new SceneDefinition(name, engine => BuildScene(engine, file, root));
    }

    /// <summary>The data asset in <paramref name="path"/> as a <typeparamref name="T"/> (read once and shared).</summary>
    public T LoadAsset<T>(string path) where T : class => (T)LoadAsset(path, typeof(T), path, "$");

    /// <summary>The material <paramref name="reference"/> ("materials/file.json#Name"), shared.</summary>
    public Material LoadMaterial(string reference) => LoadMaterial(reference, reference, "$");

    /// <summary>A mesh: a primitive's name (<see cref="MeshPrimitives.Names"/>) or a mesh data file; shared.</summary>
    public Mesh LoadMesh(string reference) => LoadMesh(reference, reference, "$");

    /// <summary>A texture: a generated texture's name, or a PNG file of the content; shared.</summary>
    public Texture LoadTexture(string reference) => LoadTexture(reference, reference, "$");

    /// <summary>A sprite: a generated sprite's name, or a PNG file of the content (the whole picture); shared.</summary>
    public Sprite LoadSprite(string reference) => LoadSprite(reference, reference, "$");

    /// <summary>
    /// Checks a scene or object template completely (types, fields, values, references, nested
    /// templates) by building it in a scratch engine, where no creation step runs, and destroying
    /// it; throws the <see cref="ContentException"/> a real load would.
    /// </summary>
    public void Check(string path) => CheckIn(path, new Engine());

    private void CheckIn(string path, Engine scratch)
    {
        string file = Normalize(path, path, "$");
        JsonElement root = ReadFile(file, file, "$");
        scratch.Build(() =>
        {
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("objects", out _))
            {
                List<SceneObject> built = BuildScene(scratch, file, root);
                foreach (SceneObject o in built)
                {
                    scratch.Destroy(o);
                }
            }
            else
            {
                scratch.Destroy(LoadTemplate(file).Build(scratch, null));
            }
        });
    }

    /// <summary>
    /// Checks the scene or template in <paramref name="path"/> as <see cref="Check(string)"/>
    /// does, then every object template it reaches (<see cref="CheckLoadedTemplates()"/>). Returns
    /// the files checked, in order.
    /// </summary>
    public IReadOnlyList<string> CheckReachable(string path)
    {
        var scratch = new Engine();
        CheckIn(path, scratch);
        return [Normalize(path, path, "$"), .. CheckLoadedTemplates(scratch)];
    }

    /// <summary>
    /// Checks, as <see cref="Check(string)"/> does, every object template this loader has loaded
    /// and not checked yet, and the templates those reach: through instances and through the data
    /// assets their fields name (a level list, a chunk set), again until no new one turns up. Run
    /// once the first scene is built, it finds a broken level or chunk before any player reaches
    /// it. Returns the templates checked, in order.
    /// </summary>
    public IReadOnlyList<string> CheckLoadedTemplates() => CheckLoadedTemplates(new Engine());

    private IReadOnlyList<string> CheckLoadedTemplates(Engine scratch)
    {
        // One scratch engine for them all: an engine's worlds (physics above all) are not small.
        var checkedFiles = new List<string>();
        for (bool found = true; found;)
        {
            found = false;
            foreach (string template in _templates.Keys.Order(StringComparer.Ordinal).ToArray())
            {
                if (_checkedTemplates.Add(template))
                {
                    CheckIn(template, scratch);
                    checkedFiles.Add(template);
                    found = true;
                }
            }
        }
        return checkedFiles;
    }

    // ---- files -----------------------------------------------------------------------------------

    internal string Normalize(string path, string fromFile, string fromPath)
    {
        if (_normalized.TryGetValue(path, out string? known))
        {
            return known;
        }
        try
        {
            string normalized = Root.Relative(Root.Resolve(path));
            _normalized[path] = normalized;
            return normalized;
        }
        catch (ArgumentException ex)
        {
            throw new ContentException(fromFile, fromPath, ex.Message);
        }
    }

    internal JsonElement ReadFile(string file, string fromFile, string fromPath)
    {
        if (_files.TryGetValue(file, out JsonElement cached))
        {
            return cached;
        }
        string full = Root.Resolve(file);
        if (!File.Exists(full))
        {
            throw new ContentException(fromFile, fromPath, $"missing file '{file}'");
        }
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (IOException ex)
        {
            throw new ContentException(fromFile, fromPath, $"cannot read '{file}': {ex.Message}", ex);
        }
        JsonElement element;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, s_json);
            element = doc.RootElement.Clone();
        }
        catch (JsonException ex)
        {
            throw new ContentException(file, "$", $"not valid JSON (line {(ex.LineNumber ?? 0) + 1}, byte {(ex.BytePositionInLine ?? 0) + 1}): {ex.Message}", ex);
        }
        if (InvalidTexts.Find(text, element, out bool isKey) is string invalid)
        {
            throw new ContentException(file, invalid, isKey
                ? "a key is not valid text (a \\u escape of half a surrogate pair)"
                : "the text is not valid (a \\u escape of half a surrogate pair)");
        }
        _files[file] = element;
        return element;
    }

    private ProjectSettings LoadProjectSettings()
    {
        string full = Root.Resolve(ProjectSettingsFile);
        if (!File.Exists(full))
        {
            return new ProjectSettings();
        }
        try
        {
            return ProjectSettings.Parse(File.ReadAllText(full), ProjectSettingsFile);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException)
        {
            // A key or text of half a surrogate pair surfaces as the second kind.
            throw new ContentException(ProjectSettingsFile, "$", ex.Message, ex);
        }
    }

    internal ContentTemplate LoadTemplate(string path, string fromFile, string fromPath)
    {
        string file = Normalize(path, fromFile, fromPath);
        if (_templates.TryGetValue(file, out ContentTemplate? t))
        {
            return t;
        }
        JsonElement root = ReadFile(file, fromFile, fromPath);
        ExpectObject(root, file, "$");
        string name = root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : Path.GetFileNameWithoutExtension(file);
        t = new ContentTemplate(this, file, name, root);
        _templates[file] = t;
        return t;
    }

    // ---- JSON helpers ------------------------------------------------------------------------------

    internal static void ExpectObject(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(file, path, $"wrong value type: expected an object, found {Describe(e)}");
        }
    }

    internal static void CheckKeys(JsonElement e, string file, string path, params string[] allowed)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, p.Name) < 0)
            {
                throw new ContentException(file, $"{path}.{p.Name}", $"unknown key '{p.Name}' (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    internal static string AsString(JsonElement e, string file, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException(file, path, $"wrong value type: expected a text, found {Describe(e)}");

    internal static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the text \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {e.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => e.ValueKind.ToString(),
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}
