namespace Snowdrift.Platform;

/// <summary>
/// The engine's clock. Frame time is the real time since the last frame, capped at
/// <see cref="MaxFrameTime"/>, times <see cref="TimeScale"/>; the unscaled frame time is not
/// capped. Inside the physics phase <see cref="DeltaTime"/> reads the fixed step. Seconds
/// everywhere; main thread only.
/// </summary>
public sealed class Clock
{
    private double _time;
    private double _realTime;
    private float _timeScale = 1f;
    private int _targetFrameRate = 60;
    private float _frameDelta;
    private bool _inPhysics;

    /// <summary>Longest real time one frame may cover, in seconds.</summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>The physics step, in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time covered by this frame (the fixed step inside the physics phase).</summary>
    public float DeltaTime => _inPhysics ? FixedDeltaTime : _frameDelta;

    /// <summary>Real time since the last frame, not capped and not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start-up, in seconds.</summary>
    public float Time => (float)_time;

    /// <summary>Game time since start-up, in seconds, at full precision.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Real time since start-up, in seconds.</summary>
    public float RealTimeSinceStartup => (float)_realTime;

    /// <summary>Real time since start-up at full precision.</summary>
    public double RealTimeAsDouble => _realTime;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>How fast game time runs relative to real time (0 pauses).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale cannot be negative.");
            }
            _timeScale = value;
        }
    }

    /// <summary>
    /// While true, game time stands still (frame time 0, no physics steps, tweens and waits on
    /// game time hold) whatever the time scale, which is kept for the moment it goes on again;
    /// real time, the unscaled frame time and real-time tweens go on.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>Frames per second the host aims for (60 until something sets it).</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = value <= 0 ? 60 : value;
    }

    /// <summary>Starts a frame that follows <paramref name="realSeconds"/> of real time.</summary>
    internal void BeginFrame(double realSeconds)
    {
        if (realSeconds < 0 || double.IsNaN(realSeconds))
        {
            realSeconds = 0;
        }
        UnscaledDeltaTime = (float)realSeconds;
        _realTime += realSeconds;
        _frameDelta = IsPaused ? 0f : (float)Math.Min(realSeconds, MaxFrameTime) * _timeScale;
        _time += _frameDelta;
        FrameCount++;
    }

    internal void EnterPhysics() => _inPhysics = true;

    internal void LeavePhysics() => _inPhysics = false;
}
