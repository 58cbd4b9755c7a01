using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// Keeps its object on the walkable surface: while it is live, in the agents' phase of every
/// frame (after routines, before the late step) and at once when it becomes live, the object is
/// put at the nearest point of the surface shrunk by <see cref="Radius"/>, at the floor's height
/// plus <see cref="BaseOffset"/>. Disabled, it does nothing. Without a built surface it does
/// nothing either.
/// </summary>
public sealed class NavigationAgent : Component
{
    private float _radius = 0.5f;
    private float _baseOffset;

    [NotCopied]
    private NavigationSystem? _system;

    /// <summary>How far from the surface's edges and obstacles the object's centre stays, in world units.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = MathF.Max(0f, value);
    }

    /// <summary>Height of the object's origin above the floor, in world units.</summary>
    public float BaseOffset
    {
        get => _baseOffset;
        set => _baseOffset = value;
    }

    /// <summary>True when the object stands on the surface now (false without a surface).</summary>
    public bool IsOnSurface => (Engine.Navigation as NavigationSystem)?.Surface is { } surface && surface.Contains(Transform.Position, _radius);

    private protected override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _system = Engine.Navigation as NavigationSystem;
            _system?.AddAgent(this);
        }
        else
        {
            _system?.RemoveAgent(this);
            _system = null;
        }
    }

    private protected override void OnEngineRemoved()
    {
        _system?.RemoveAgent(this);
        _system = null;
    }
}
