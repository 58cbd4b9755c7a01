/*
 * Animates a two-limbed crawl by moving two limb targets and tilting the model. Init records the
 * targets' rest positions, which the crawl offsets from and StopMoving restores, so it has to run
 * before either. StartMoving leans the model forward with a tween and starts a routine that
 * advances a shared phase each frame. StopMoving ends that routine and tweens the model upright,
 * while DoEndLevel tweens the targets to their end poses.
 */
using System.Collections;
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>
/// A character that crawls on two limbs: the limb targets run circles a quarter cycle apart and
/// the body rolls from side to side while the player moves.
/// </summary>
public sealed class CrawlingBehavior : ContextualBehavior
{
    private const float LeanAngle = 25f;
    private const float LeanDuration = 0.2f;
    private const float EndLevelDelay = 0.2f;
    private const float EndLevelDuration = 0.5f;

    [Required] private Transform? _targetRight;
    [Required] private Transform? _targetLeft;
    [Required] private Transform? _model;
    [Required] private Transform? _endLevelTargetPosRight;
    [Required] private Transform? _endLevelTargetPosLeft;
    private float _animSpeed = 5f;
    private float _animAmplitudeZ = 1f;
    private float _animAmplitudeY = 1f;
    private float _heightOffset = 0.5f;
    private float _modelWiggleAmplitude = 10f;
    private Vector3 _initRightPos;
    private Vector3 _initLeftPos;
    /// <summary>
    /// Crawl phase in radians; at a speed of 5 a full cycle takes 2π / 5, about 1.26 seconds.
    /// </summary>
    private float _angle;

    private Routine? _moveRoutine;

    public override void Init()
    {
        base.Init();
        _initRightPos = _targetRight!.LocalPosition;
        _initLeftPos = _targetLeft!.LocalPosition;
    }

    public override void StartMoving()
    {
        base.StartMoving();
        // A second start without a stop would run two crawl cycles at once, each stepping the phase.
        StopRoutine(_moveRoutine);
        // An upright tween left from the last stop would pull against the new lean.
        Tweens.KillTarget(_model!);
        _model!.TweenLocalRotation(new Vector3(LeanAngle, 0f, 0f), LeanDuration);
        _angle = 0f;
        _moveRoutine = StartRoutine(MoveCrt());
    }

    private IEnumerator MoveCrt()
    {
        while (true)
        {
            Transform model = _model!;
            // X is read back and kept because the lean tween drives it; only yaw and roll are set
            // here.
            model.LocalEulerAngles = new Vector3(model.LocalEulerAngles.X, 0f, MathF.Cos(_angle + (MathF.PI / 4f)) * _modelWiggleAmplitude);
            // At phase 0 the right target is 1.5 above rest, while the left, a quarter cycle
            // ahead, is 0.5 above and 1 forward in z.
            _targetRight!.LocalPosition = _initRightPos + (MathEx.Up * _heightOffset)
                + new Vector3(0f, _animAmplitudeY * MathF.Cos(_angle), _animAmplitudeZ * MathF.Sin(_angle));
            _targetLeft!.LocalPosition = _initLeftPos + (MathEx.Up * _heightOffset)
                + new Vector3(0f, _animAmplitudeY * MathF.Cos(_angle + (MathF.PI / 2f)), _animAmplitudeZ * MathF.Sin(_angle + (MathF.PI / 2f)));
            _angle += _animSpeed * Time.DeltaTime;
            yield return null;
        }
    }

    public override void StopMoving()
    {
        base.StopMoving();
        Transform model = _model!;
        Tweens.KillTarget(model);
        model.TweenLocalRotation(Vector3.Zero, LeanDuration);
        // The crawl must end before the targets are put back, or its next step would move them
        // again.
        StopAllRoutines();
        _moveRoutine = null;
        _targetLeft!.LocalPosition = _initLeftPos;
        _targetRight!.LocalPosition = _initRightPos;
        // Roll snaps to zero, but X is kept so the lean can ease out.
        model.LocalEulerAngles = new Vector3(model.LocalEulerAngles.X, 0f, 0f);
    }

    public override void DoEndLevel()
    {
        base.DoEndLevel();
        MoveToPose(_targetRight!, _endLevelTargetPosRight!);
        MoveToPose(_targetLeft!, _endLevelTargetPosLeft!);
    }

    /// <summary>
    /// Copies local values, so target and pose coincide only under equivalent parents; the move
    /// ends 0.7 seconds after the call.
    /// </summary>
    private static void MoveToPose(Transform target, Transform pose)
    {
        target.TweenLocalPosition(pose.LocalPosition, EndLevelDuration).WithDelay(EndLevelDelay);
        target.TweenLocalRotation(pose.LocalRotation, EndLevelDuration).WithDelay(EndLevelDelay);
    }
}
