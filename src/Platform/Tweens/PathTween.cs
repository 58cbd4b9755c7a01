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
    private readonly Transform _transform;
    private readonly Vector3[] _points;
    private readonly float[] _distances;
    private readonly float _length;
    private Action<int>? _waypoint;
    private int _waypointLoop = -1;
    private int _nextWaypoint;

    internal PathTween(TweenEngine engine, Transform transform, IReadOnlyList<Vector3> points, float seconds)
        : base(engine, seconds)
    {
        _transform = transform;
        _points = new Vector3[points.Count];
        _distances = new float[points.Count];
        float length = 0f;
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = points[i];
            if (i > 0)
            {
                length += Vector3.Distance(_points[i - 1], _points[i]);
            }
            _distances[i] = length;
        }
        _length = length;
        SetTarget(transform);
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
            position += (_points[^1] - _points[0]) * cycle;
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
            _nextWaypoint = backward ? _points.Length - 1 : 0;
        }
        float slack = _length * 1e-5f;
        if (!backward)
        {
            while (_nextWaypoint < _points.Length && _distances[_nextWaypoint] <= distance + slack)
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
        int last = _points.Length - 1;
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
