using System.Collections;
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>
/// Turns an object continuously about an axis through a pivot, swings it back and forth by an
/// angle with pauses (and a shake before each later swing), or swings it once. The turn is
/// stepped every frame from the frame time, so it follows the game's time scale.
/// </summary>
public sealed class RotationBehavior : GPEBehavior
{
    private const float ShakeDuration = 0.5f;
    private const float ShakeStrength = 8f;
    private const int ShakeVibrato = 15;
    private const float ShakeRandomness = 30f;
    private const float GuideLength = 10f;

    private bool _hasShakeFeedback = true;
    private float _initialDelay;
    private float _rotationSpeed = 10f;
    private float _angleRotation;
    private Vector3 _pivotAxis = MathEx.Up;
    private Vector3 _pivotPoint;
    private bool _oneTimeMovement;
    private bool _isBackAndForth;
    private float _backAndForthDelay;
    private Vector3 _initForward;
    private Vector3 _worldSpacePivotPoint;
    private bool _isBack;
    private float _currentAngle;
    private float _totalAngleChange;

    public bool IsBack => _isBack;

    protected override void OnCreated()
    {
        _initForward = Transform.Forward;
        _worldSpacePivotPoint = Transform.Position + _pivotPoint;
        // A one-time swing without back and forth would otherwise have no size and never turn.
        if (_isBackAndForth || _oneTimeMovement)
        {
            _totalAngleChange = MathF.Abs(_angleRotation);
        }
    }

    public override void Activate()
    {
        base.Activate();
        if (_oneTimeMovement)
        {
            StartRoutine(OneTimeMovementCrt());
        }
        else if (_isBackAndForth)
        {
            StartRoutine(BehaviorBackAndFortCrt(_pivotAxis, _initialDelay));
        }
        else
        {
            StartRoutine(BehaviorIncrementalCrt());
        }
    }

    private IEnumerator BehaviorIncrementalCrt()
    {
        yield return new WaitForSeconds(_initialDelay);
        StartMoving();
        while (SceneObject.ActiveSelf)
        {
            Transform.RotateAround(_worldSpacePivotPoint, _pivotAxis, _rotationSpeed * Time.DeltaTime);
            yield return null;
        }
    }

    private IEnumerator OneTimeMovementCrt()
    {
        yield return new WaitForSeconds(_initialDelay);
        _currentAngle = 0f;
        while (_currentAngle < _totalAngleChange)
        {
            float step = _rotationSpeed * Time.DeltaTime;
            Transform.RotateAround(Transform.Position, _pivotAxis, step);
            _currentAngle += step;
            yield return null;
        }
    }

    // One routine and one wait for every swing: a new routine at each end would cost its objects
    // every few seconds for as long as the level runs.
    private IEnumerator BehaviorBackAndFortCrt(Vector3 axis, float delay)
    {
        var swingWait = new WaitForSeconds(_backAndForthDelay);
        WaitForSeconds wait = new WaitForSeconds(delay);
        while (true)
        {
            yield return wait;
            if (delay > 0f && _hasShakeFeedback)
            {
                Transform.PlayShakeRotation(ShakeDuration, ShakeStrength, ShakeVibrato, ShakeRandomness, fade: false,
                    new TweenPlay { Ease = Ease.Linear, Id = SceneObject });
                yield return s_shakeWait;
            }
            StartMoving();
            _currentAngle = 0f;
            while (_currentAngle < _totalAngleChange)
            {
                float step = _rotationSpeed * Time.DeltaTime;
                Transform.RotateAround(Transform.Position, axis, step);
                _currentAngle += step;
                yield return null;
            }
            StopMoving();
            Transform.Forward = _isBack ? _initForward : TurnedForward();
            bool wasOutward = !_isBack;
            _isBack = !_isBack;
            axis = wasOutward ? -_pivotAxis : _pivotAxis;
            delay = _backAndForthDelay;
            wait = swingWait;
        }
    }

    private static readonly WaitForSeconds s_shakeWait = new(ShakeDuration);

    /// <summary>The forward at creation turned by the swing angle about the pivot axis: the outward end pose.</summary>
    private Vector3 TurnedForward() => Vector3.Transform(_initForward, MathEx.AngleAxis(_angleRotation, _pivotAxis));

    protected override void OnLateFrame()
    {
        if (!Engine.Guides.Enabled)
        {
            return;
        }
        if (_isBackAndForth)
        {
            Engine.Guides.Ray(Transform.Position, Transform.Forward * GuideLength, Color.Red);
            Vector3 turned = Vector3.Transform(Transform.Forward, MathEx.AngleAxis(_angleRotation, _pivotAxis));
            Engine.Guides.Ray(Transform.Position, turned * GuideLength, Color.Red);
        }
        else if (_pivotAxis.LengthSquared() > 0f)
        {
            Vector3 half = Vector3.Normalize(_pivotAxis) * (GuideLength / 2f);
            Engine.Guides.Line(_worldSpacePivotPoint - half, _worldSpacePivotPoint + half, Color.Red);
        }
    }
}
