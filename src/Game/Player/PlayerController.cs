using System.Collections;
using System.Numerics;
using Core.Controller;
using Orvane.PrototypeTemplate;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Player;

/// <summary>
/// Moves the snow character: forward along its facing under the joystick during the level, faster
/// and steered by swerve past the finish line until it has melted to <see cref="EndLevelSizeBound"/>
/// or reached the last multiplier zone, then a short celebration. Turns the first touch into the
/// level's start and reports the finish line. Sits on the character's root with the melting
/// manager and the navigation agent. Main thread.
/// </summary>
public sealed class PlayerController : Component
{
    /// <summary>The size at or below which the end-level run ends, whatever the death size.</summary>
    public const float EndLevelSizeBound = 0.2f;

    /// <summary>The joystick input length past which holding starts the run.</summary>
    public const float StartMovingThreshold = 0.5f;

    /// <summary>The fastest turn of the facing, radians per second.</summary>
    public const float TurnSpeed = 90f;

    /// <summary>Sideways units per unit of swerve input.</summary>
    public const float SwerveFactor = 20f;

    private float _speed = 5f;
    private float _endLevelSpeed = 8f;
    private ParticleSystem[] _endLevelFX = [];
    [Required] private Transform? _graphics;

    [NotCopied] private NavigationAgent? _agent;
    [NotCopied] private VirtualJoystick? _joystickController;
    [NotCopied] private ISwerveController? _swerveController;
    [NotCopied] private ISwerveController? _heldSwerveController;
    [NotCopied] private MeltingManager? _meltingManager;
    [NotCopied] private bool _isMoving;
    [NotCopied] private bool _isHolding;
    [NotCopied] private Routine? _endLevelCrt;
    [NotCopied] private bool _swerveSubscribed;

    public event MovementEvent? OnMoving;

    public event MovementEvent? OnStoppedMoving;

    public event MovementEvent? OnStartedMoving;

    public event SnowEvent? OnSnowEnter;

    public event SnowEvent? OnSnowExit;

    /// <summary>Running speed during the level, units per second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    /// <summary>Running speed after the finish line, units per second.</summary>
    public float EndLevelSpeed
    {
        get => _endLevelSpeed;
        set => _endLevelSpeed = value;
    }

    /// <summary>The particle effects of the celebration.</summary>
    public ParticleSystem[] EndLevelFX
    {
        get => _endLevelFX;
        set => _endLevelFX = value ?? [];
    }

    /// <summary>The child that carries the visuals.</summary>
    public Transform? Graphics
    {
        get => _graphics;
        set => _graphics = value;
    }

    public MeltingManager? MeltingManager => _meltingManager ??= GetComponent<MeltingManager>();

    /// <summary>The character's current size (0 without a melting manager).</summary>
    public float SizeValue => MeltingManager?.SizeValue ?? 0f;

    public bool IsMoving => _isMoving;

    /// <summary>True while a finger is down.</summary>
    public bool IsHolding => _isHolding;

    /// <summary>The swerve controller made before the first frame.</summary>
    public ISwerveController? SwerveController => _swerveController;

    /// <summary>True while the end-level routine runs.</summary>
    public bool IsInEndLevelRun => _endLevelCrt is { IsFinished: false };

    /// <summary>Finds the melting manager and the agent, and resets with every level of <paramref name="events"/> (the hub's first subscriber).</summary>
    public void Init(GameEventsManager events)
    {
        ArgumentNullException.ThrowIfNull(events);
        _meltingManager = GetComponent<MeltingManager>();
        _agent = GetComponent<NavigationAgent>();
        events.OnReset += Reset;
    }

    protected override void OnFirstFrame()
    {
        _joystickController = VirtualJoystick.Instance
            ?? throw new InvalidOperationException("The player controller steers with the virtual joystick, and there is none in the scene.");
        _joystickController.OnJoystickInputReceived += RotateJoystick;
        _joystickController.OnTouchStart += OnTouchStart;
        _joystickController.OnTouchEnd += StopPlayer;
        VirtualJoystick joystick = _joystickController;
        AddEngineSubscription(() =>
        {
            joystick.OnJoystickInputReceived -= RotateJoystick;
            joystick.OnTouchStart -= OnTouchStart;
            joystick.OnTouchEnd -= StopPlayer;
        });
        _swerveController = new SwerveControllerImpl(this);
        _heldSwerveController = new HeldSwerveControllerImpl(this);
        _endLevelCrt ??= KeepRoutine(new EndLevelRun(this));
    }

    protected override void OnFrame()
    {
        if (GameManager.CurrentGameStep == GameStep.InGame && _isMoving)
        {
            MoveForward(_speed);
        }
    }

    /// <summary>Raises <see cref="OnMoving"/>, then moves forward at <paramref name="speed"/> for this frame.</summary>
    public void MoveForward(float speed)
    {
        OnMoving?.Invoke();
        Transform.Position += Transform.Forward * speed * Time.DeltaTime;
    }

    /// <summary>A finger went down: in the menu it starts the level and switches the agent on.</summary>
    public void OnTouchStart()
    {
        if (GameManager.FlowManager is { CurrentGameStep: GameStep.Menu } flow)
        {
            flow.StartLevel();
            if (_agent.IsAlive())
            {
                _agent.Enabled = true;
            }
        }
        _isHolding = true;
    }

    /// <summary>Every frame of a touch in the level: starts the run once dragged far enough, and turns the facing.</summary>
    public void RotateJoystick(Vector2 input)
    {
        if (GameManager.CurrentGameStep != GameStep.InGame)
        {
            return;
        }
        if (!_isMoving && _isHolding && input.Length() > StartMovingThreshold)
        {
            OnStartedMoving?.Invoke();
            _isMoving = true;
        }
        Vector3 facing = MathEx.RotateTowards(Transform.Forward, new Vector3(input.X, 0f, input.Y), TurnSpeed * Time.DeltaTime, 0f);
        if (facing.LengthSquared() > 1e-12f)
        {
            Transform.Forward = facing;
        }
    }

    /// <summary>The finger was lifted: the character stands.</summary>
    public void StopPlayer()
    {
        OnStoppedMoving?.Invoke();
        _isMoving = false;
        _isHolding = false;
    }

    /// <summary>Past the finish line: moves sideways by the swerve input.</summary>
    public void MoveSwerve(float input)
    {
        if (GameManager.CurrentGameStep != GameStep.EndLevel)
        {
            return;
        }
        Transform.Position += MathEx.Right * input * SwerveFactor;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (GameManager.CurrentGameStep != GameStep.InGame)
        {
            return;
        }
        if (other.CompareTag(GameTags.Finish))
        {
            GameManager.FlowManager!.DoEndLevel();
            _isMoving = false;
        }
        else if (other.CompareTag(GameTags.Snow))
        {
            OnSnowEnter?.Invoke();
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (other.CompareTag(GameTags.Snow))
        {
            OnSnowExit?.Invoke();
        }
    }

    /// <summary>The flow's finish line: melting's end-level mode, swerve steering, a turn to +Z and the end-level run.</summary>
    public void DoEndLevel(Vector3 endLevelPos)
    {
        MeltingManager?.DoEndLevel();
        SubscribeSwerve();
        float seconds = _speed > 0f ? Vector3.Distance(Transform.Position, endLevelPos) / _speed : 0f;
        Transform.PlayRotation(Vector3.Zero, seconds, RotationMode.Shortest, new TweenPlay { Id = SceneObject });
        StartRoutine(_endLevelCrt ??= KeepRoutine(new EndLevelRun(this)));
    }

    /// <summary>The last multiplier zone was entered: the win comes first, then the camera switch and a last dash.</summary>
    public void StopEndLevel()
    {
        StopRoutine(_endLevelCrt);
        GameManager.FlowManager!.WinLevel();
        UnsubscribeSwerve();
        GameManager.Instance!.FinishEndLevel();
        Transform.PlayPositionZ(Transform.Position.Z + 5f, 0.5f, new TweenPlay { Ease = Ease.InSine, Id = SceneObject, Completed = _endLevelAnimation ??= EndLevelAnimation });
    }

    /// <summary>The celebration: the effects play, the graphics turn round and jump.</summary>
    public void EndLevelAnimation()
    {
        foreach (ParticleSystem fx in _endLevelFX)
        {
            if (fx.IsAlive())
            {
                fx.Play();
            }
        }
        if (!_graphics.IsAlive())
        {
            return;
        }
        Transform graphics = _graphics!;
        graphics.PlayRotation(new Vector3(0f, -180f, 0f), 0.5f, RotationMode.Beyond360, new TweenPlay { Ease = Ease.Linear, Id = SceneObject });
        graphics.PlayJump(Transform.Position, 3f, 1, 0.5f, Ease.Linear, id: SceneObject);
    }

    /// <summary>Back to the origin facing +Z, at rest: the celebration is cancelled, the agent off.</summary>
    public void Reset()
    {
        Tweens.Kill(SceneObject);
        StopRoutine(_endLevelCrt);
        UnsubscribeSwerve();
        foreach (ParticleSystem fx in _endLevelFX)
        {
            if (fx.IsAlive())
            {
                fx.Stop();
                fx.Clear();
            }
        }
        if (_graphics.IsAlive())
        {
            _graphics.LocalEulerAngles = Vector3.Zero;
            _graphics.LocalPosition = Vector3.Zero;
        }
        if (_agent.IsAlive())
        {
            _agent.Enabled = false;
        }
        Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _isMoving = false;
    }

    // Made once: the end run subscribes and plays these at every level.
    [NotCopied] private Action<float>? _moveSwerve;
    [NotCopied] private Action? _endLevelAnimation;

    private static readonly WaitForSeconds s_celebrationDelay = new(0.5f);

    /// <summary>
    /// The end run, kept with the player and rewound at every finish line: it runs forward each
    /// frame until the character is spent, then wins the level and celebrates after a moment.
    /// </summary>
    private sealed class EndLevelRun(PlayerController player) : IEnumerator
    {
        private const int Running = 1;
        private const int Celebrating = 2;
        private const int Done = 3;

        private int _state;

        public object? Current { get; private set; }

        public bool MoveNext()
        {
            switch (_state)
            {
                case Running when player.SizeValue <= EndLevelSizeBound:
                    player.UnsubscribeSwerve();
                    GameManager.Instance!.FinishEndLevel();
                    GameManager.FlowManager!.WinLevel();
                    _state = Celebrating;
                    Current = s_celebrationDelay;
                    return true;
                case 0:
                case Running:
                    player.MoveForward(player._endLevelSpeed);
                    _state = Running;
                    Current = WaitForEndOfFrame.Instance;
                    return true;
                case Celebrating:
                    _state = Done;
                    Current = null;
                    player.EndLevelAnimation();
                    return false;
                default:
                    return false;
            }
        }

        public void Reset()
        {
            _state = 0;
            Current = null;
        }
    }

    private void SubscribeSwerve()
    {
        if (_swerveController is null || _swerveSubscribed)
        {
            return;
        }
        _swerveController.OnSwerveInputReceived += _moveSwerve ??= MoveSwerve;
        if (_heldSwerveController is not null)
        {
            _heldSwerveController.OnSwerveInputReceived += _moveSwerve;
        }
        _swerveSubscribed = true;
    }

    private void UnsubscribeSwerve()
    {
        if (_swerveController is null || !_swerveSubscribed)
        {
            return;
        }
        _swerveController.OnSwerveInputReceived -= _moveSwerve;
        if (_heldSwerveController is not null)
        {
            _heldSwerveController.OnSwerveInputReceived -= _moveSwerve;
        }
        _swerveSubscribed = false;
    }

}
