namespace Orvane.PrototypeTemplate;

/// <summary>One captured shader property: its name; each kind adds its value.</summary>
public abstract class MaterialProperty
{
    protected MaterialProperty()
    {
    }

    protected MaterialProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    /// <summary>The shader property's name (compared exactly, case-sensitive).</summary>
    public string Name { get; set; } = string.Empty;
}
