using Snowdrift.Platform.Content;

namespace Orvane.PrototypeTemplate;

// Skeleton: a visual theme preset; the game activates its "normal" ambient at every reset.
[DataAsset]
public sealed class AmbientPreset
{
    public bool Active(string ambientTag, bool instanced) => false;
}
