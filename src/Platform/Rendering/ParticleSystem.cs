using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Rendering;

/// <summary>A particle effect (being filled in).</summary>
public sealed class ParticleSystem : Component
{
}
