using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

// Skeleton: the scene's handle on the ambient preset.
public class RuntimeAmbient : Component
{
    public AmbientPreset? AmbientPresets { get; set; }
}
