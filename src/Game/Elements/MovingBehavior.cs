using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>
/// Carries an object along a path of points: the whole path at constant speed (looping, back and
/// forth, or once), or point to point with a wait at each point. The points are offsets from the
/// moving object in the content and world positions from creation on.
/// </summary>
public sealed class MovingBehavior : GPEBehavior
{
    private const float GuidePointRadius = 0.2f;

    private Color _gizmosColor = Color.Blue;
    private float _initialDelay;
    private float _loopDelay;
    private float _speed = 5f;
    private Transform? _movingTransform;
    public Vector3[] PathPositions { get; set; } = { Vector3.Zero };
    private bool _closePath;
    private bool _oneTimeMovement;
    private bool _rotateTowardsTarget;
    private bool _hasPathWaitTimes;
    private float[] _waitTimes = { 0f };
    private float _rotationDuration = 0.3f;
    private float _pathLength;
    private float _pathDuration;
    private Vector3[] _inversePathPositions = Array.Empty<Vector3>();
    private bool _isForwardPath = true;

    // False when the path could not be set up: activating such an element leaves it where it is.
    private bool _isSetUp;
    [NotCopied] private int _legIndex;
    [NotCopied] private bool _legForward;
    [NotCopied] private Action? _startMoving;
    [NotCopied] private Action? _legDone;
    [NotCopied] private Vector3[]? _roundPath;
    [NotCopied] private Action? _roundDone;
    [NotCopied] private Action<int>? _waypointReached;

    public float PathLength => _pathLength;

    public float PathDuration => _pathDuration;

    protected override void OnCreated()
    {
        // Optional: left unset, the mover moves its own object.
        if (_movingTransform is null || !_movingTransform.IsAlive())
        {
            _movingTransform = Transform;
        }
        if (PathPositions.Length < 2)
        {
            Log.Warning($"MovingBehavior on '{Name}' has {PathPositions.Length} path point(s); a path needs two: it stays still.");
            return;
        }
        if (!(_speed > 0f) || !float.IsFinite(_speed))
        {
            Log.Warning($"MovingBehavior on '{Name}' has a speed of {_speed}; it needs a positive speed: it stays still.");
            return;
        }
        Vector3[] points = PathPositions;
        if (_closePath)
        {
            points = new Vector3[PathPositions.Length + 1];
            PathPositions.CopyTo(points, 0);
            points[^1] = PathPositions[0];
        }
        else
        {
            points = (Vector3[])points.Clone();
        }
        Vector3 origin = _movingTransform.Position;
        for (int i = 0; i < points.Length; i++)
        {
            points[i] += origin;
        }
        PathPositions = points;
        _pathLength = 0f;
        for (int i = 1; i < points.Length; i++)
        {
            _pathLength += Vector3.Distance(points[i - 1], points[i]);
        }
        _pathDuration = _pathLength / _speed;
        _inversePathPositions = (Vector3[])points.Clone();
        Array.Reverse(_inversePathPositions);
        _isSetUp = true;
    }

    public override void Activate()
    {
        base.Activate();
        if (!_isSetUp)
        {
            return;
        }
        if (_hasPathWaitTimes)
        {
            DoMovementBehaviorWithWaitTimes(1, true, _initialDelay);
        }
        else
        {
            DoMovementBehavior(PathPositions, _initialDelay);
        }
    }

    public void DoMovementBehavior(Vector3[] path, float delay)
    {
        // One round at a time on a reused path tween, its path and callbacks in fields: a guard
        // walks its round back and forth all level long.
        _roundPath = path;
        _movingTransform!.PlayPath(path, _pathDuration, new TweenPlay
        {
            Ease = Ease.Linear,
            Id = SceneObject,
            Delay = delay,
            Started = _startMoving ??= StartMoving,
            Completed = _roundDone ??= RoundDone,
        }, _waypointReached ??= WaypointReached);
    }

    private void WaypointReached(int w)
    {
        if (_rotateTowardsTarget && _roundPath is { } path)
        {
            _movingTransform!.PlayLookAt(path[(w + 1) % path.Length], _rotationDuration, new TweenPlay());
        }
    }

    private void RoundDone()
    {
        if (_oneTimeMovement)
        {
            return;
        }
        _isForwardPath = !_isForwardPath;
        DoMovementBehavior(_isForwardPath || _closePath ? PathPositions : _inversePathPositions, _loopDelay);
    }

    public void DoMovementBehaviorWithWaitTimes(int pathIndex, bool isForward, float delay)
    {
        Transform moving = _movingTransform!;
        Vector3 target = PathPositions[pathIndex];
        if (_rotateTowardsTarget)
        {
            moving.PlayLookAt(target, _rotationDuration, new TweenPlay { Delay = delay, Id = SceneObject });
        }
        float duration = Vector3.Distance(moving.Position, target) / _speed;
        // One leg at a time: its state in fields and a reused tween, so that legs cost nothing.
        _legIndex = pathIndex;
        _legForward = isForward;
        moving.PlayPosition(target, duration, new TweenPlay
        {
            Ease = Ease.Linear,
            Id = SceneObject,
            Delay = _rotateTowardsTarget ? delay + _rotationDuration : delay,
            Started = _startMoving ??= StartMoving,
            Completed = _legDone ??= LegDone,
        });
    }

    private void LegDone()
    {
        StopMoving();
        float wait = WaitAt(_legIndex);
        (int next, bool forward) = NextLeg(_legIndex, _legForward);
        DoMovementBehaviorWithWaitTimes(next, forward, wait);
    }

    /// <summary>The wait at the point of <paramref name="pathIndex"/> once the object has arrived there.</summary>
    internal float WaitAt(int pathIndex)
    {
        int n = _waitTimes.Length;
        if (n == 0)
        {
            return 0f;
        }
        if (pathIndex < n || (_closePath && pathIndex == n))
        {
            return _waitTimes[(pathIndex - 1 + n) % n];
        }
        return 0f;
    }

    /// <summary>The point the object heads for after <paramref name="pathIndex"/>, and its direction.</summary>
    internal (int Index, bool Forward) NextLeg(int pathIndex, bool isForward)
    {
        int next = isForward ? pathIndex + 1 : pathIndex - 1;
        if (next >= PathPositions.Length)
        {
            // Both ends turn round at point 1: a closed path's last point is its first again.
            return (1, _closePath ? isForward : !isForward);
        }
        if (next < 0)
        {
            return (1, !isForward);
        }
        return (next, isForward);
    }

    protected override void OnLateFrame()
    {
        if (Engine.Guides.Enabled && _isSetUp)
        {
            DrawGuides();
        }
    }

    private void DrawGuides()
    {
        for (int i = 0; i < PathPositions.Length; i++)
        {
            if (i > 0)
            {
                Engine.Guides.Line(PathPositions[i - 1], PathPositions[i], _gizmosColor);
            }
            Engine.Guides.WireSphere(PathPositions[i], GuidePointRadius, _gizmosColor);
        }
    }
}
