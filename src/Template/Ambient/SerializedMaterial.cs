using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A snapshot of a material's colour, vector, float and texture properties, each as a named
/// record, with the names of the material and its shader at capture. Range properties are
/// neither captured nor applied. Main thread only.
/// </summary>
public sealed class SerializedMaterial
{
    // Filled by the capture, or by the content loader.
    private string _shaderName = string.Empty;
    private string _assetName = string.Empty;
    private List<MaterialColor> _colors = new();
    private List<MaterialFloat> _floats = new();
    private List<MaterialTexture> _textures = new();
    private List<MaterialVector> _vectors = new();

    /// <summary>
    /// Captures <paramref name="source"/>: its colour, vector and float properties in the shader's
    /// order, then its textures in the material's texture-name order. <paramref name="presets"/> is
    /// not read.
    /// </summary>
    public SerializedMaterial(Material source, AmbientPreset? presets)
    {
        ArgumentNullException.ThrowIfNull(source);
        _ = presets;
        _assetName = source.Name;
        _shaderName = source.ShaderName;
        foreach (ShaderProperty property in source.Properties)
        {
            switch (property.Kind)
            {
                case ShaderPropertyKind.Color:
                    _colors.Add(new MaterialColor(property.Name, source.GetColor(property.Name)));
                    break;
                case ShaderPropertyKind.Vector:
                    _vectors.Add(new MaterialVector(property.Name, source.GetVector(property.Name)));
                    break;
                case ShaderPropertyKind.Float:
                    _floats.Add(new MaterialFloat(property.Name, source.GetFloat(property.Name)));
                    break;
            }
        }
        foreach (string name in source.GetTexturePropertyNames())
        {
            _textures.Add(new MaterialTexture(name, source.GetTexture(name)));
        }
    }

    // For the content loader.
    private SerializedMaterial()
    {
    }

    public int FloatCount => _floats.Count;

    public int ColorCount => _colors.Count;

    public int TextureCount => _textures.Count;

    public int VectorCount => _vectors.Count;

    public string AssetName => _assetName;

    public string ShaderName => _shaderName;

    /// <summary>
    /// Writes the snapshot onto <paramref name="material"/>, driven by the target's own properties:
    /// every colour, vector, float and texture property of it is set, to the snapshot's value of
    /// that name and kind or to the kind's default (black, zero, 0, none) when the snapshot lacks
    /// it. Range properties keep their values.
    /// </summary>
    public void ApplyTo(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        ShaderProperty[] properties = material.Properties.ToArray();
        foreach (ShaderProperty property in properties)
        {
            switch (property.Kind)
            {
                case ShaderPropertyKind.Color:
                    material.SetColor(property.Name, GetColor(property.Name));
                    break;
                case ShaderPropertyKind.Vector:
                    material.SetVector(property.Name, GetVector(property.Name));
                    break;
                case ShaderPropertyKind.Float:
                    material.SetFloat(property.Name, GetFloat(property.Name));
                    break;
            }
        }
        foreach (string name in material.GetTexturePropertyNames())
        {
            material.SetTexture(name, GetTexture(name));
        }
    }

    /// <summary>The first float record of that name, or 0.</summary>
    public float GetFloat(string name) => Find(_floats, name)?.Value ?? 0f;

    /// <summary>The first colour record of that name, or black (0, 0, 0, 1).</summary>
    public Color GetColor(string name) => Find(_colors, name)?.Value ?? Color.Black;

    /// <summary>The first texture record of that name, or none.</summary>
    public Texture? GetTexture(string name) => Find(_textures, name)?.Value;

    /// <summary>The first vector record of that name, or zero.</summary>
    public Vector4 GetVector(string name) => Find(_vectors, name)?.Value ?? Vector4.Zero;

    /// <summary>Changes the first float record of that name; a name the snapshot lacks changes nothing.</summary>
    public void SetFloat(string name, float value)
    {
        if (Find(_floats, name) is { } record)
        {
            record.Value = value;
        }
    }

    /// <summary>Changes the first colour record of that name; a name the snapshot lacks changes nothing.</summary>
    public void SetColor(string name, Color value)
    {
        if (Find(_colors, name) is { } record)
        {
            record.Value = value;
        }
    }

    /// <summary>Changes the first texture record of that name; a name the snapshot lacks changes nothing.</summary>
    public void SetTexture(string name, Texture? value)
    {
        if (Find(_textures, name) is { } record)
        {
            record.Value = value;
        }
    }

    /// <summary>Changes the first vector record of that name; a name the snapshot lacks changes nothing.</summary>
    public void SetVector(string name, Vector4 value)
    {
        if (Find(_vectors, name) is { } record)
        {
            record.Value = value;
        }
    }

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a position of the list.</exception>
    public string FloatName(int index) => _floats[index].Name;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a position of the list.</exception>
    public string ColorName(int index) => _colors[index].Name;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a position of the list.</exception>
    public string TextureName(int index) => _textures[index].Name;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not a position of the list.</exception>
    public string VectorName(int index) => _vectors[index].Name;

    private static T? Find<T>(List<T> records, string name)
        where T : MaterialProperty
    {
        foreach (T record in records)
        {
            if (record is not null && string.Equals(record.Name, name, StringComparison.Ordinal))
            {
                return record;
            }
        }
        return null;
    }
}
