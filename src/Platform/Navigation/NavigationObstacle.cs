using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// An obstacle that cuts its box's footprint out of the walkable surface while it is live
/// (enabled on an active object) and <see cref="Carve"/> is set. Enabling, disabling, moving or
/// destroying it re-cuts the kept surface before agents are next placed, without a rebuild.
/// </summary>
public sealed class NavigationObstacle : Component
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private bool _carve = true;

    [NotCopied]
    private NavigationSystem? _system;

    /// <summary>The box's centre in local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _system?.OnObstacleChanged();
        }
    }

    /// <summary>The box's full size in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _system?.OnObstacleChanged();
        }
    }

    /// <summary>Whether the obstacle cuts the surface (default true).</summary>
    public bool Carve
    {
        get => _carve;
        set
        {
            _carve = value;
            _system?.OnObstacleChanged();
        }
    }

    [field: NotCopied]
    internal long Stamp { get; set; }

    private protected override void OnLiveChanged(bool live)
    {
        if (live)
        {
            _system = Engine.Navigation as NavigationSystem;
            _system?.AddObstacle(this);
        }
        else
        {
            _system?.RemoveObstacle(this);
            _system = null;
        }
    }

    private protected override void OnEngineRemoved()
    {
        _system?.RemoveObstacle(this);
        _system = null;
    }
}
