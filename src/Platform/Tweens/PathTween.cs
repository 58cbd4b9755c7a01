using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Tweens;

/// <summary>
/// Moves a transform through world points joined by straight segments, at constant speed along
/// the whole path (the ease shapes the progress along it). The path begins at the first point:
/// to start from where the object stands, pass its position first. Main thread only.
/// </summary>
public sealed class PathTween : Tween
{
    private readonly Stack<PathTween>? _pool;
    private Transform _transform;
    private Vector3[] _points;
    private float[] _distances;
    private int _count;
    private float _length;
    private Action<int>? _waypoint;
    private int _waypointLoop = -1;
    private int _nextWaypoint;

    internal PathTween(TweenEngine engine, Transform transform, IReadOnlyList<Vector3> points, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _points = new Vector3[points.Count];
        _distances = new float[points.Count];
        Measure(points);
        SetTarget(transform);
    }

    internal PathTween(TweenEngine engine, Stack<PathTween> pool)
        : base(engine, 0f)
    {
        _pool = pool;
        _transform = null!;
        _points = Array.Empty<Vector3>();
        _distances = Array.Empty<float>();
    }

    internal override bool Recycles => _pool is not null;

    // A reused tween keeps its arrays when the next path fits in them.
    internal void Set(Transform transform, IReadOnlyList<Vector3> points, float seconds, Action<int>? waypoint)
    {
        Renew(seconds);
        _transform = transform;
        if (_points.Length < points.Count)
        {
            _points = new Vector3[points.Count];
            _distances = new float[points.Count];
        }
        Measure(points);
        _waypoint = waypoint;
        _waypointLoop = -1;
        _nextWaypoint = 0;
        SetTarget(transform);
    }

    internal override void Recycle()
    {
        _transform = null!;
        _waypoint = null;
        ForgetOwners();
        _pool!.Push(this);
    }

    private void Measure(IReadOnlyList<Vector3> points)
    {
        _count = points.Count;
        float length = 0f;
        for (int i = 0; i < _count; i++)
        {
            _points[i] = points[i];
            if (i > 0)
            {
                length += Vector3.Distance(_points[i - 1], _points[i]);
            }
            _distances[i] = length;
        }
        _length = length;
    }

    /// <summary>Length of the path in world units.</summary>
    public float Length => _length;

    /// <summary>
    /// Calls <paramref name="callback"/> with a point's index each time the object reaches it:
    /// index 0 when the tween starts, then every point passed, in order (in reverse order on the
    /// way back of a back-and-forth loop). The object already stands on the point. Replaces an
    /// earlier callback.
    /// </summary>
    public PathTween WhenWaypoint(Action<int>? callback)
    {
        _waypoint = callback;
        return this;
    }

    private protected override void Begin()
    {
    }

    private protected override void OnRewound() => _waypointLoop = -1;

    private protected override void Apply(float progress, int cycle, int loop, bool backward)
    {
        float distance = progress * _length;
        Vector3 position = PointAt(distance);
        if (cycle != 0)
        {
            position += (_points[_count - 1] - _points[0]) * cycle;
        }
        _transform.Position = position;
        if (_waypoint is not null)
        {
            ReportWaypoints(distance, loop, backward);
        }
    }

    private void ReportWaypoints(float distance, int loop, bool backward)
    {
        if (loop != _waypointLoop)
        {
            _waypointLoop = loop;
            _nextWaypoint = backward ? _count - 1 : 0;
        }
        float slack = _length * 1e-5f;
        if (!backward)
        {
            while (_nextWaypoint < _count && _distances[_nextWaypoint] <= distance + slack)
            {
                if (!Call(_waypoint, _nextWaypoint++))
                {
                    return;
                }
            }
        }
        else
        {
            while (_nextWaypoint >= 0 && _distances[_nextWaypoint] >= distance - slack)
            {
                if (!Call(_waypoint, _nextWaypoint--))
                {
                    return;
                }
            }
        }
    }

    private Vector3 PointAt(float distance)
    {
        int last = _count - 1;
        if (last == 0 || distance <= 0f)
        {
            return _points[0];
        }
        if (distance >= _length)
        {
            return _points[last];
        }
        // The last point at or before the distance; zero-length segments are stepped over.
        int low = 0;
        int high = last;
        while (low < high)
        {
            int mid = (low + high + 1) >> 1;
            if (_distances[mid] <= distance)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }
        if (low == last)
        {
            return _points[last];
        }
        float segment = _distances[low + 1] - _distances[low];
        float f = segment > 0f ? (distance - _distances[low]) / segment : 0f;
        return TweenMath.Lerp(_points[low], _points[low + 1], f);
    }
}
