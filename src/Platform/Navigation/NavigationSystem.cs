using System.Numerics;
using Clipper2Lib;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Physics;

namespace Snowdrift.Platform.Navigation;

/// <summary>
/// The engine's walkable surface and the agents and obstacles on it. The frame calls
/// <see cref="UpdateAgents"/> after routines and before the late step. Main thread only.
/// </summary>
public sealed class NavigationSystem : INavigationSystem
{
    private readonly Engine _engine;
    private readonly List<NavigationAgent> _agents = new();
    private readonly List<NavigationObstacle> _obstacles = new();
    private WalkableSurface? _surface;
    private bool _obstaclesDirty;

    /// <summary>A navigation system for <paramref name="engine"/>, without a surface until the first rebuild.</summary>
    public NavigationSystem(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
    }

    /// <summary>
    /// The kept surface, with the obstacles cut out as they are now (a change of obstacles since
    /// the last cut is applied on reading); null before the first rebuild.
    /// </summary>
    public WalkableSurface? Surface
    {
        get
        {
            RecutIfNeeded();
            return _surface;
        }
    }

    /// <summary>Number of live agents.</summary>
    public int AgentCount => _agents.Count;

    /// <summary>
    /// Builds the surface from every active <see cref="WalkableFloor"/> of the loaded scenes and
    /// the live carving obstacles, and prepares the outline for the builder's agent radius.
    /// </summary>
    public void Rebuild(WalkableSurfaceBuilder? builder = null)
    {
        var floors = new List<FloorPiece>();
        var outlines = new PathsD();
        foreach (WalkableFloor floor in _engine.FindAll<WalkableFloor>())
        {
            if (!floor.IsActiveAndEnabled)
            {
                continue;
            }
            foreach (Collider collider in floor.SceneObject.GetComponentsInChildren<Collider>())
            {
                if (collider.IsTrigger || !collider.IsActiveAndEnabled)
                {
                    continue;
                }
                FloorPiece? piece = Footprints.OfCollider(collider);
                if (piece is null)
                {
                    continue;
                }
                floors.Add(piece);
                foreach (Vector2[] ring in piece.Rings)
                {
                    outlines.Add(WalkableSurface.ToPath(ring));
                }
            }
        }
        _surface = new WalkableSurface(floors.ToArray(), WalkableSurface.Unite(outlines));
        Recut();
        _surface.RingsFor(builder?.AgentRadius ?? 0.5f);
    }

    /// <inheritdoc />
    public void UpdateAgents()
    {
        if (_surface is null)
        {
            return;
        }
        RecutIfNeeded();
        for (int i = 0; i < _agents.Count; i++)
        {
            Place(_agents[i]);
        }
        if (_engine.Guides.Enabled)
        {
            DrawGuides();
        }
    }

    /// <summary>The surface's outline for the first agent's radius, drawn just above the floors.</summary>
    private void DrawGuides()
    {
        float radius = _agents.Count > 0 ? _agents[0].Radius : 0f;
        Vector2[][] rings = _surface!.RingsFor(radius);
        for (int r = 0; r < rings.Length; r++)
        {
            Vector2[] ring = rings[r];
            for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
            {
                Vector3 a = new(ring[j].X, _surface.FloorHeight(ring[j], 0f) + 0.02f, ring[j].Y);
                Vector3 b = new(ring[i].X, _surface.FloorHeight(ring[i], 0f) + 0.02f, ring[i].Y);
                _engine.Guides.Line(a, b, s_guideColor);
            }
        }
    }

    private static readonly Color s_guideColor = new(0.2f, 0.9f, 0.4f, 1f);

    internal void AddAgent(NavigationAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
        if (_surface is not null)
        {
            RecutIfNeeded();
            Place(agent);
        }
    }

    internal void RemoveAgent(NavigationAgent agent) => _agents.Remove(agent);

    internal void AddObstacle(NavigationObstacle obstacle)
    {
        if (!_obstacles.Contains(obstacle))
        {
            _obstacles.Add(obstacle);
        }
        _obstaclesDirty = true;
    }

    internal void RemoveObstacle(NavigationObstacle obstacle)
    {
        if (_obstacles.Remove(obstacle))
        {
            _obstaclesDirty = true;
        }
    }

    internal void OnObstacleChanged() => _obstaclesDirty = true;

    private void Place(NavigationAgent agent)
    {
        Vector3 position = agent.Transform.Position;
        if (!_surface!.TryClosestPoint(position, agent.Radius, out Vector3 placed))
        {
            return;
        }
        placed.Y += agent.BaseOffset;
        // Writing an unchanged pose would still mark the transform moved for everyone who watches it.
        if (placed != position)
        {
            agent.Transform.Position = placed;
        }
    }

    private void RecutIfNeeded()
    {
        if (_surface is null)
        {
            return;
        }
        if (!_obstaclesDirty)
        {
            for (int i = 0; i < _obstacles.Count; i++)
            {
                if (_obstacles[i].Transform.ChangeStamp != _obstacles[i].Stamp)
                {
                    _obstaclesDirty = true;
                    break;
                }
            }
        }
        if (_obstaclesDirty)
        {
            Recut();
        }
    }

    private void Recut()
    {
        _obstaclesDirty = false;
        var footprints = new PathsD();
        int count = 0;
        foreach (NavigationObstacle obstacle in _obstacles)
        {
            obstacle.Stamp = obstacle.Transform.ChangeStamp;
            if (!obstacle.Carve)
            {
                continue;
            }
            Vector2[] hull = Footprints.OfBox(obstacle.Transform, obstacle.Center, obstacle.Size);
            if (hull.Length >= 3)
            {
                footprints.Add(WalkableSurface.ToPath(hull));
                count++;
            }
        }
        _surface!.Carve(footprints, count);
    }
}
