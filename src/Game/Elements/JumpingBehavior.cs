using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Elements;

/// <summary>
/// The small character's moves: it hops forward with a squash on landing and a splash, and rolls
/// its model forward while it is inside snow.
/// </summary>
public sealed class JumpingBehavior : ContextualBehavior
{
    private const float RollDuration = 0.3f;
    private const float SquashedHeight = 0.8f;
    private const float SquashDuration = 0.25f;
    private const float HopHeight = 1f;
    private const float HopDuration = 0.5f;

    [Required] private Transform? _model;
    [Required] private ParticleSystem? _sploshFx;
    private bool _isInSnow;
    private bool _isMoving;

    // Only the newest squash loop shows (it writes last every frame), so the one of the previous
    // hop goes when the next hop starts instead of piling up for as long as the character hops.
    [NotCopied] private Action<Transform>? _landed;

    private PlayerController? _player;

    public bool IsInSnow => _isInSnow;

    public bool IsMoving => _isMoving;

    public override void Init()
    {
        base.Init();
        _player = GameManager.PlayerController;
        if (_player is not null)
        {
            _player.OnSnowEnter += EnterSnow;
            _player.OnSnowExit += ExitSnow;
        }
    }

    protected override void OnRemoved()
    {
        if (_player is not null)
        {
            _player.OnSnowEnter -= EnterSnow;
            _player.OnSnowExit -= ExitSnow;
            _player = null;
        }
    }

    public override void DoReset()
    {
        base.DoReset();
        _isInSnow = false;
    }

    public override void StartMoving()
    {
        base.StartMoving();
        _isMoving = true;
        if (_isInSnow)
        {
            if (_model is not null && _model.IsAlive())
            {
                _model.TweenLocalRotation(new Vector3(180f, 0f, 0f), RollDuration, RotationMode.By)
                    .WithEase(Ease.Linear)
                    .WithLoops(-1, LoopKind.Incremental)
                    .WithId(SceneObject);
            }
        }
        else
        {
            Transform.LocalScale = new Vector3(1f, SquashedHeight, 1f);
            Jump();
        }
    }

    public void Jump()
    {
        // The squash loop has this behaviour for its id, so that it alone can go.
        Tweens.Kill(this);
        Transform.PlayScaleY(1f, SquashDuration, new TweenPlay { Loops = -1, LoopKind = LoopKind.BackAndForth, Id = this });
        // A reused jump and a callback made once: the element hops all level long.
        Transform.PlayJump(Vector3.Zero, HopHeight, 1, HopDuration, Ease.Linear, id: SceneObject, local: true, landed: _landed ??= Landed);
    }

    private void Landed(Transform _)
    {
        if (_sploshFx is not null && _sploshFx.IsAlive())
        {
            _sploshFx.Play();
        }
        Jump();
    }

    public override void StopMoving()
    {
        _isMoving = false;
        base.StopMoving();
        StopTweens();
        if (_isInSnow)
        {
            ResetModel();
        }
        else
        {
            ResetPose();
        }
    }

    public void EnterSnow()
    {
        _isInSnow = true;
        StopTweens();
        if (_isMoving)
        {
            ResetPose();
            StartMoving();
        }
    }

    public void ExitSnow()
    {
        _isInSnow = false;
        StopTweens();
        if (_isMoving)
        {
            ResetModel();
            StartMoving();
        }
    }

    private void StopTweens()
    {
        Tweens.Kill(SceneObject);
        Tweens.Kill(this);
    }

    private void ResetPose()
    {
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalScale = Vector3.One;
    }

    private void ResetModel()
    {
        if (_model is not null && _model.IsAlive())
        {
            _model.LocalRotation = Quaternion.Identity;
        }
    }
}
