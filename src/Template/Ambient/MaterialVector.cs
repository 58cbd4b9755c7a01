using System.Numerics;

namespace Orvane.PrototypeTemplate;

/// <summary>A captured 4D vector property.</summary>
public sealed class MaterialVector : MaterialProperty
{
    public MaterialVector(string name, Vector4 value)
        : base(name)
    {
        Value = value;
    }

    // For the content loader.
    private MaterialVector()
    {
    }

    public Vector4 Value { get; set; }
}
