using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A collision volume on a scene object. Shapes derive from it; the physics world registers a
/// collider while it is live (enabled on an active object). A trigger reports contacts instead of
/// pushing bodies apart.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>True for a trigger volume: contacts are reported, nothing collides.</summary>
    public bool IsTrigger { get; set; }
}
