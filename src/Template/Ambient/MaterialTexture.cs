using Snowdrift.Platform.Rendering;

namespace Orvane.PrototypeTemplate;

/// <summary>A captured texture property; the texture asset is shared, and may be none.</summary>
public sealed class MaterialTexture : MaterialProperty
{
    public MaterialTexture(string name, Texture? value)
        : base(name)
    {
        Value = value;
    }

    // For the content loader.
    private MaterialTexture()
    {
    }

    public Texture? Value { get; set; }
}
