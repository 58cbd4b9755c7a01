using System.Numerics;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Carries an object along waypoints (the direct children of a path container, in order) at a
/// constant speed, frame by frame: round the waypoints when looping, else back and forth. A mover
/// with no waypoint to head for stands still.
/// </summary>
public sealed class PropsMover : Component
{
    private const float ArrivalDistance = 0.1f;
    private const float GizmoSphereRadius = 0.3f;

    [Required] private Transform? _props;
    [Required] private Transform? _pathContainer;
    private float _speed = 5f;
    private bool _isLooping = true;
    private GizmosDisplay _gizmosDisplay = GizmosDisplay.Always;
    private Color _gizmosColor = Color.Red;

    [NotCopied]
    private readonly List<Transform> _wayPoints = new();

    [NotCopied]
    private int _platformIndex;

    [NotCopied]
    private bool _isBackTrack;

    /// <summary>The object that moves.</summary>
    public Transform? Props => _props;

    /// <summary>The container whose direct children are the waypoints.</summary>
    public Transform? PathContainer => _pathContainer;

    /// <summary>Travel speed in units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>After the last waypoint go on to the first; otherwise go back along the waypoints.</summary>
    public bool IsLooping
    {
        get => _isLooping;
        set => _isLooping = value;
    }

    /// <summary>When the path is drawn as guides.</summary>
    public GizmosDisplay GizmosDisplay
    {
        get => _gizmosDisplay;
        set => _gizmosDisplay = value;
    }

    /// <summary>The colour of the drawn path.</summary>
    public Color GizmosColor
    {
        get => _gizmosColor;
        set => _gizmosColor = value;
    }

    /// <summary>The waypoints, gathered by <see cref="Reset"/>.</summary>
    public IReadOnlyList<Transform> WayPoints => _wayPoints;

    /// <summary>The index of the waypoint headed for.</summary>
    public int PlatformIndex => _platformIndex;

    /// <summary>Going back along the waypoints (paths that do not loop).</summary>
    public bool IsBackTrack => _isBackTrack;

    /// <summary>Sets the moving object and the path container (for tools that build movers).</summary>
    public void Create(Transform props, Transform pathContainer)
    {
        _props = props;
        _pathContainer = pathContainer;
    }

    protected override void OnFirstFrame() => Reset();

    /// <summary>
    /// Gathers the container's direct children as the waypoints and puts the object on the first.
    /// Without a container nothing happens.
    /// </summary>
    public void Reset()
    {
        if (_pathContainer is null)
        {
            return;
        }
        // Gathered afresh: a second reset must not run the path twice over (which would send a
        // back-and-forth path straight from its last waypoint to its first).
        _wayPoints.Clear();
        foreach (Transform child in _pathContainer.Children)
        {
            _wayPoints.Add(child);
        }
        if (_wayPoints.Count > 0 && _props is not null)
        {
            _props.Position = _wayPoints[0].Position;
        }
        _platformIndex = 0;
    }

    protected override void OnFrame()
    {
        if (_props is not null && _platformIndex >= 0 && _platformIndex < _wayPoints.Count)
        {
            _props.Position = MathEx.MoveTowards(_props.Position, _wayPoints[_platformIndex].Position, _speed * Time.DeltaTime);
            UpdatePlatformIndex();
        }
        if (Engine.Guides.Enabled)
        {
            // Nothing here selects objects, so only paths drawn always show.
            DrawGizmos(selected: false);
        }
    }

    /// <summary>Once the object is within 0.1 units of the waypoint headed for, heads for the next one.</summary>
    public void UpdatePlatformIndex()
    {
        if (_props is null || _platformIndex < 0 || _platformIndex >= _wayPoints.Count)
        {
            return;
        }
        if (Vector3.Distance(_props.Position, _wayPoints[_platformIndex].Position) >= ArrivalDistance)
        {
            return;
        }
        int last = _wayPoints.Count - 1;
        if (_platformIndex == last)
        {
            if (_isLooping)
            {
                _platformIndex = 0;
            }
            else if (last > 0)
            {
                _isBackTrack = true;
                _platformIndex = last - 1;
            }
            // A single waypoint without looping has nowhere to go back to: the object stays on it.
        }
        else if (!_isBackTrack)
        {
            _platformIndex++;
        }
        else if (_platformIndex > 0)
        {
            _platformIndex--;
        }
        else
        {
            _isBackTrack = false;
            _platformIndex = 1;
        }
    }

    /// <summary>
    /// Draws the path as guides (a sphere at every descendant of the container and lines between
    /// them, closed when looping) when <see cref="GizmosDisplay"/> asks for it: always, or for
    /// the selected object only.
    /// </summary>
    public void DrawGizmos(bool selected)
    {
        bool wanted = _gizmosDisplay == GizmosDisplay.Always || (selected && _gizmosDisplay == GizmosDisplay.Selected);
        if (!wanted || _pathContainer is null)
        {
            return;
        }
        DebugDrawing guides = Engine.Guides;
        Vector3? first = null;
        Vector3? previous = null;
        DrawDescendants(guides, _pathContainer, ref first, ref previous);
        if (_isLooping && first is { } start && previous is { } end && start != end)
        {
            guides.Line(end, start, _gizmosColor);
        }
    }

    private void DrawDescendants(DebugDrawing guides, Transform parent, ref Vector3? first, ref Vector3? previous)
    {
        foreach (Transform child in parent.Children)
        {
            Vector3 p = child.Position;
            guides.WireSphere(p, GizmoSphereRadius, _gizmosColor);
            if (previous is { } from)
            {
                guides.Line(from, p, _gizmosColor);
            }
            first ??= p;
            previous = p;
            DrawDescendants(guides, child, ref first, ref previous);
        }
    }
}
