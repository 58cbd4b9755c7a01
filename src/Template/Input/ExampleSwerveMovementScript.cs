using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// A sample of the swerve controller: horizontal swipes slide the object along its own right
/// axis, a full-width swipe moving it <c>_sensitivity</c> x (<c>_maxX</c> - <c>_minX</c>) units,
/// kept between <c>_minX</c> and <c>_maxX</c> in world x. The touch notifications go to the log.
/// </summary>
public sealed class ExampleSwerveMovementScript : Component
{
    private float _sensitivity = 2f;
    private float _minX = -2f;
    private float _maxX = 2f;

    [NotCopied] private SwerveControllerImpl? _swerveController;

    /// <summary>World units per screen width, as a multiple of the allowed range.</summary>
    public float Sensitivity
    {
        get => _sensitivity;
        set => _sensitivity = value;
    }

    /// <summary>The lowest world x.</summary>
    public float MinX
    {
        get => _minX;
        set => _minX = value;
    }

    /// <summary>The highest world x.</summary>
    public float MaxX
    {
        get => _maxX;
        set => _maxX = value;
    }

    /// <summary>The controller made at creation (null before).</summary>
    public ISwerveController? Controller => _swerveController;

    /// <summary>Slides by the swerve value (a fraction of the screen width) and clamps the world x.</summary>
    public void Move(float screenPercentageDelta)
    {
        Transform t = Transform;
        t.Position += t.Right * (_sensitivity * (_maxX - _minX) * screenPercentageDelta);
        float x = t.Position.X;
        if (x < _minX)
        {
            t.Position += t.Right * (_minX - x);
        }
        x = t.Position.X;
        if (x > _maxX)
        {
            t.Position -= t.Right * (x - _maxX);
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _swerveController = new SwerveControllerImpl(this);
        _swerveController.OnSwerveInputReceived += Move;
        _swerveController.OnTouchStart += LogTouchStart;
        _swerveController.OnTouching += LogTouching;
        _swerveController.OnTouchEnd += LogTouchEnd;
    }

    private void LogTouchStart() => Log.Info("Touch Start");

    private void LogTouching() => Log.Info("Touching");

    private void LogTouchEnd() => Log.Info("Touch End");
}
