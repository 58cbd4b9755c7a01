using System.Text.Json;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Settings;

/// <summary>
/// The project's settings: names of the 32 layers, the tags, and the collision table (which
/// layers meet for contacts). Read from the content's project settings file
/// (<c>content/project.json</c>); everything meets unless the table says otherwise.
/// </summary>
public sealed class ProjectSettings
{
    private readonly string[] _layerNames = new string[32];
    private readonly uint[] _meets = new uint[32];
    private readonly List<string> _tags = new() { Scenes.Tags.Untagged, Scenes.Tags.MainCamera };

    /// <summary>Settings with the engine's built-in layers and every pair of layers meeting.</summary>
    public ProjectSettings()
    {
        _layerNames[Layers.Default] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[Layers.IgnoreRaycast] = "IgnoreRaycast";
        _layerNames[Layers.UI] = "UI";
        Array.Fill(_meets, uint.MaxValue);
    }

    /// <summary>The known tags.</summary>
    public IReadOnlyList<string> Tags => _tags;

    /// <summary>The name of a layer, or null when the layer is unnamed.</summary>
    public string? LayerName(int layer) => (uint)layer < 32 ? _layerNames[layer] : null;

    /// <summary>The number of a named layer, or -1.</summary>
    public int LayerOf(string name) => Array.IndexOf(_layerNames, name);

    /// <summary>The number of a named layer; throws with the name when it is unknown.</summary>
    public int RequireLayer(string name)
    {
        int layer = LayerOf(name);
        return layer >= 0 ? layer : throw new KeyNotFoundException($"There is no layer named '{name}'.");
    }

    /// <summary>A mask of named layers.</summary>
    public LayerMask MaskOf(params string[] names)
    {
        int v = 0;
        foreach (string n in names)
        {
            v |= 1 << RequireLayer(n);
        }
        return new LayerMask(v);
    }

    /// <summary>Names a layer.</summary>
    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        }
        _layerNames[layer] = name;
    }

    /// <summary>Adds a tag.</summary>
    public void AddTag(string tag)
    {
        if (!_tags.Contains(tag))
        {
            _tags.Add(tag);
        }
    }

    /// <summary>Whether colliders on these two layers meet (report contacts).</summary>
    public bool LayersMeet(int a, int b) => (_meets[a] & (1u << b)) != 0;

    /// <summary>Sets whether two layers meet (symmetric).</summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (meet)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that meet <paramref name="layer"/>, as a mask.</summary>
    public LayerMask MeetMask(int layer) => new((int)_meets[layer]);

    /// <summary>
    /// Reads settings from JSON:
    /// <c>{"layers":{"8":"Interactable",...},"tags":["Player",...],"apart":[["Pickup","Player"],...]}</c>
    /// ("apart" lists pairs of layer names that never meet; a pair may also say "only" to make a
    /// layer meet nothing but the named ones: <c>"only":{"Pickup":["PickupCollector"]}</c>).
    /// Errors name the file and what was wrong.
    /// </summary>
    public static ProjectSettings Parse(string json, string fileName)
    {
        var settings = new ProjectSettings();
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.TryGetProperty("layers", out JsonElement layers))
            {
                foreach (JsonProperty p in layers.EnumerateObject())
                {
                    if (!int.TryParse(p.Name, out int index) || (uint)index >= 32)
                    {
                        throw new FormatException($"layers.{p.Name}: a layer number is 0..31");
                    }
                    settings.SetLayerName(index, p.Value.GetString() ?? throw new FormatException($"layers.{p.Name}: a name is a text"));
                }
            }
            if (root.TryGetProperty("tags", out JsonElement tags))
            {
                foreach (JsonElement t in tags.EnumerateArray())
                {
                    settings.AddTag(t.GetString() ?? throw new FormatException("tags: a tag is a text"));
                }
            }
            if (root.TryGetProperty("apart", out JsonElement apart))
            {
                int i = 0;
                foreach (JsonElement pair in apart.EnumerateArray())
                {
                    if (pair.GetArrayLength() != 2)
                    {
                        throw new FormatException($"apart[{i}]: a pair has two layer names");
                    }
                    settings.SetLayersMeet(Layer(settings, pair[0], $"apart[{i}][0]"), Layer(settings, pair[1], $"apart[{i}][1]"), false);
                    i++;
                }
            }
            if (root.TryGetProperty("only", out JsonElement only))
            {
                foreach (JsonProperty p in only.EnumerateObject())
                {
                    int layer = settings.LayerOf(p.Name);
                    if (layer < 0)
                    {
                        throw new FormatException($"only.{p.Name}: there is no such layer");
                    }
                    for (int other = 0; other < 32; other++)
                    {
                        settings.SetLayersMeet(layer, other, false);
                    }
                    int j = 0;
                    foreach (JsonElement partner in p.Value.EnumerateArray())
                    {
                        settings.SetLayersMeet(layer, Layer(settings, partner, $"only.{p.Name}[{j++}]"), true);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"{fileName}: {ex.Message}", ex);
        }
        return settings;
    }

    private static int Layer(ProjectSettings s, JsonElement e, string path)
    {
        string name = e.GetString() ?? throw new FormatException($"{path}: a layer name is a text");
        int layer = s.LayerOf(name);
        return layer >= 0 ? layer : throw new FormatException($"{path}: there is no layer named '{name}'");
    }
}
