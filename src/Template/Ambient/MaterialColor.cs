using Snowdrift.Platform.Mathematics;

namespace Orvane.PrototypeTemplate;

/// <summary>A captured colour property (also a named colour of an ambient).</summary>
public sealed class MaterialColor : MaterialProperty
{
    public MaterialColor(string name, Color value)
        : base(name)
    {
        Value = value;
    }

    // For the content loader.
    private MaterialColor()
    {
    }

    public Color Value { get; set; }
}
