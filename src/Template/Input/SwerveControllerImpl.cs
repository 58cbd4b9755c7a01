using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Swerve steering: every frame of an accepted touch, the pointer's horizontal movement since the
/// previous frame divided by the screen width. Raises its touch lists at the end of each hook.
/// </summary>
public class SwerveControllerImpl : TouchControllerImpl, ISwerveController
{
    private readonly Engine _engine;
    private float _previousPositionX;
    private float _positionX;

    /// <summary>A swerve controller whose routine runs on <paramref name="host"/>.</summary>
    public SwerveControllerImpl(Component? host)
    {
        Precondition.CheckNotNull(host);
        _engine = host.Engine;
        StartOn(host);
    }

    /// <inheritdoc />
    public event Action<float>? OnSwerveInputReceived;

    /// <inheritdoc />
    protected override void DoOnTouchStart()
    {
        _previousPositionX = Pointer.Position.X;
        CallOnTouchStart();
    }

    /// <inheritdoc />
    protected override void DoOnTouching()
    {
        _positionX = Pointer.Position.X;
        float value = (_positionX - _previousPositionX) / _engine.Screen.Width;
        OnSwerveInputReceived?.Invoke(value);
        _previousPositionX = _positionX;
        CallOnTouching();
    }

    /// <inheritdoc />
    protected override void DoOnTouchEnd() => CallOnTouchEnd();
}
