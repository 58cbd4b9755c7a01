using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// Builds the walkable surface of the placed level on request: every active
/// <see cref="WalkableFloor"/>'s solid colliders, united on the ground, minus the live carving
/// obstacles. The result is kept by the engine's navigation system until the next rebuild.
/// </summary>
public sealed class WalkableSurfaceBuilder : Component
{
    private float _agentRadius = 0.5f;

    /// <summary>The agent radius whose shrunk outline is made at once (others are made on first use).</summary>
    public float AgentRadius
    {
        get => _agentRadius;
        set => _agentRadius = MathF.Max(0f, value);
    }

    /// <summary>
    /// Rebuilds the surface from the scene as it stands now. Takes milliseconds; call it after
    /// placing a level, not every frame. Does nothing when the engine has no navigation system.
    /// </summary>
    public void Rebuild() => (Engine.Navigation as NavigationSystem)?.Rebuild(this);
}
