using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Rendering;

/// <summary>
/// A material: a name, the name of the shader the backend draws it with, and the shader's
/// properties in order, each with its kind and current value. A material made for one of the
/// <see cref="StandardShaders"/> starts with that shader's properties and defaults. Materials are
/// shared assets: every renderer that lists one draws with it, so changing it changes them all,
/// unless a renderer was asked for its own copy (<see cref="Renderer.Material"/>). Main thread only.
/// </summary>
public sealed class Material
{
    private readonly List<Slot> _slots = new();
    private readonly List<ShaderProperty> _declarations = new();

    /// <summary>A material for <paramref name="shaderName"/> with that shader's properties at their defaults.</summary>
    public Material(string name, string shaderName = StandardShaders.Lit)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(shaderName);
        Name = name;
        ShaderName = shaderName;
        foreach (ShaderProperty p in StandardShaders.PropertiesOf(shaderName))
        {
            Declare(p, DefaultValue(shaderName, p), null);
        }
    }

    /// <summary>A copy of <paramref name="source"/>: same name, shader, properties and values (textures shared).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        ShaderName = source.ShaderName;
        foreach (Slot s in source._slots)
        {
            _slots.Add(s);
            _declarations.Add(s.Declaration);
        }
    }

    /// <summary>The material's name (the content entry's name; a renderer's copy adds " (Instance)").</summary>
    public string Name { get; set; }

    /// <summary>The name of the shader the backend draws it with.</summary>
    public string ShaderName { get; }

    /// <summary>The shader's properties in order.</summary>
    public IReadOnlyList<ShaderProperty> Properties => _declarations;

    /// <summary>Grows with every change of a value or of the property list (the backend refreshes what it caches).</summary>
    public int Version { get; private set; }

    /// <summary>The main colour (<c>_Color</c>); reads black when the shader has none.</summary>
    public Color Color
    {
        get => GetColor(StandardShaders.ColorProperty);
        set => SetColor(StandardShaders.ColorProperty, value);
    }

    /// <summary>The main texture (<c>_MainTex</c>), or null.</summary>
    public Texture? MainTexture
    {
        get => GetTexture(StandardShaders.MainTextureProperty);
        set => SetTexture(StandardShaders.MainTextureProperty, value);
    }

    /// <summary>True when a property of that name exists (any kind).</summary>
    public bool HasProperty(string name) => IndexOf(name) >= 0;

    /// <summary>The position of the first property named <paramref name="name"/> (exact, case-sensitive), or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            if (string.Equals(_slots[i].Declaration.Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The names of the texture properties, in order.</summary>
    public string[] GetTexturePropertyNames()
    {
        var names = new List<string>();
        foreach (Slot s in _slots)
        {
            if (s.Declaration.Kind == ShaderPropertyKind.Texture)
            {
                names.Add(s.Declaration.Name);
            }
        }
        return names.ToArray();
    }

    /// <summary>
    /// Adds a property at the end of the list with the default of its kind (white for a colour);
    /// nothing happens when a property of that name already exists.
    /// </summary>
    public void DeclareProperty(ShaderProperty property)
    {
        ArgumentNullException.ThrowIfNull(property.Name);
        if (IndexOf(property.Name) >= 0)
        {
            return;
        }
        Declare(property, DefaultValue(ShaderName, property), null);
    }

    /// <summary>A colour property's value; black (0, 0, 0, 1) when there is no colour property of that name.</summary>
    public Color GetColor(string name)
    {
        int i = IndexOfKind(name, ShaderPropertyKind.Color);
        if (i < 0)
        {
            return Color.Black;
        }
        Vector4 v = _slots[i].Value;
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    /// <summary>A vector property's value; zero when absent.</summary>
    public Vector4 GetVector(string name)
    {
        int i = IndexOfKind(name, ShaderPropertyKind.Vector);
        return i < 0 ? Vector4.Zero : _slots[i].Value;
    }

    /// <summary>A float or range property's value; 0 when absent.</summary>
    public float GetFloat(string name)
    {
        int i = IndexOfKind(name, ShaderPropertyKind.Float);
        if (i < 0)
        {
            i = IndexOfKind(name, ShaderPropertyKind.Range);
        }
        return i < 0 ? 0f : _slots[i].Value.X;
    }

    /// <summary>A texture property's value; null when absent or unset.</summary>
    public Texture? GetTexture(string name)
    {
        int i = IndexOfKind(name, ShaderPropertyKind.Texture);
        return i < 0 ? null : _slots[i].Texture;
    }

    /// <summary>Sets a colour property; a name the material lacks is declared as a colour.</summary>
    public void SetColor(string name, Color value) => SetValue(name, ShaderPropertyKind.Color, value.ToVector4(), null);

    /// <summary>Sets a vector property; a name the material lacks is declared as a vector.</summary>
    public void SetVector(string name, Vector4 value) => SetValue(name, ShaderPropertyKind.Vector, value, null);

    /// <summary>Sets a float or range property (a range clamps); a name the material lacks is declared as a float.</summary>
    public void SetFloat(string name, float value) => SetValue(name, ShaderPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), null);

    /// <summary>Sets a texture property (null clears it); a name the material lacks is declared as a texture.</summary>
    public void SetTexture(string name, Texture? value) => SetValue(name, ShaderPropertyKind.Texture, Vector4.Zero, value);

    /// <summary>
    /// Copies every property value of <paramref name="other"/> whose name and kind this material
    /// also has; other properties keep their values.
    /// </summary>
    public void CopyPropertiesFrom(Material other)
    {
        ArgumentNullException.ThrowIfNull(other);
        for (int i = 0; i < _slots.Count; i++)
        {
            ShaderProperty d = _slots[i].Declaration;
            int j = other.IndexOfKind(d.Name, d.Kind);
            if (j >= 0)
            {
                _slots[i] = _slots[i] with { Value = other._slots[j].Value, Texture = other._slots[j].Texture };
            }
        }
        Version++;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({ShaderName})";

    private int IndexOfKind(string name, ShaderPropertyKind kind)
    {
        for (int i = 0; i < _slots.Count; i++)
        {
            ShaderProperty d = _slots[i].Declaration;
            if (d.Kind == kind && string.Equals(d.Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    private void SetValue(string name, ShaderPropertyKind kind, Vector4 value, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = IndexOf(name);
        if (i < 0)
        {
            Declare(new ShaderProperty(name, kind), value, texture);
            return;
        }
        ShaderProperty d = _slots[i].Declaration;
        bool floatLike = kind == ShaderPropertyKind.Float && d.Kind is ShaderPropertyKind.Float or ShaderPropertyKind.Range;
        if (d.Kind != kind && !floatLike)
        {
            throw new ArgumentException($"Property '{name}' of material '{Name}' is a {d.Kind}, not a {kind}.", nameof(name));
        }
        if (d.Kind == ShaderPropertyKind.Range)
        {
            value.X = Math.Clamp(value.X, d.RangeMin, d.RangeMax);
        }
        _slots[i] = _slots[i] with { Value = value, Texture = texture };
        Version++;
    }

    private void Declare(ShaderProperty declaration, Vector4 value, Texture? texture)
    {
        _slots.Add(new Slot(declaration, value, texture));
        _declarations.Add(declaration);
        Version++;
    }

    private static Vector4 DefaultValue(string shader, ShaderProperty p) => p.Kind switch
    {
        ShaderPropertyKind.Color => StandardShaders.DefaultColor(shader, p.Name).ToVector4(),
        ShaderPropertyKind.Vector => StandardShaders.DefaultVector(shader, p.Name),
        ShaderPropertyKind.Float or ShaderPropertyKind.Range => new Vector4(Math.Clamp(StandardShaders.DefaultFloat(shader, p.Name), p.Kind == ShaderPropertyKind.Range ? p.RangeMin : float.MinValue, p.Kind == ShaderPropertyKind.Range ? p.RangeMax : float.MaxValue), 0f, 0f, 0f),
        _ => Vector4.Zero,
    };

    private readonly record struct Slot(ShaderProperty Declaration, Vector4 Value, Texture? Texture);
}
