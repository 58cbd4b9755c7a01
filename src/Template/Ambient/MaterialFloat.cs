namespace Orvane.PrototypeTemplate;

/// <summary>A captured float property.</summary>
public sealed class MaterialFloat : MaterialProperty
{
    public MaterialFloat(string name, float value)
        : base(name)
    {
        Value = value;
    }

    // For the content loader.
    private MaterialFloat()
    {
    }

    public float Value { get; set; }
}
