using System.Collections;
using System.Numerics;
using Orvane.Kit.BaseKit.Utils;
using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;

namespace Orvane.PrototypeTemplate;

/// <summary>
/// Swerve steering from the keyboard and the gamepad (<see cref="HeldDirection"/>'s x): while a
/// side is held and no finger is down, every frame sends <see cref="ScreenWidthsPerSecond"/> times
/// the frame time, in the same unit as the finger's swerve (a share of the screen width), so a
/// listener cannot tell them apart. Nothing is sent while game time stands still.
/// </summary>
public sealed class HeldSwerveControllerImpl : TouchControllerImpl, ISwerveController
{
    /// <summary>How far a held side swerves, in screen widths per second of game time.</summary>
    public const float ScreenWidthsPerSecond = 0.4f;

    private readonly Engine _engine;
    private float _value;

    /// <summary>A held swerve whose routine runs on <paramref name="host"/>.</summary>
    public HeldSwerveControllerImpl(Component? host)
    {
        Precondition.CheckNotNull(host);
        _engine = host.Engine;
        StartOn(host);
    }

    /// <inheritdoc />
    public event Action<float>? OnSwerveInputReceived;

    /// <inheritdoc />
    protected override IEnumerator CreateRoutine() => HeldRoutine();

    /// <inheritdoc />
    protected override void DoOnTouchStart() => CallOnTouchStart();

    /// <inheritdoc />
    protected override void DoOnTouching()
    {
        OnSwerveInputReceived?.Invoke(_value);
        CallOnTouching();
    }

    /// <inheritdoc />
    protected override void DoOnTouchEnd() => CallOnTouchEnd();

    private IEnumerator HeldRoutine()
    {
        bool holding = false;
        while (true)
        {
            InputState input = _engine.Input;
            bool fingerDown = input.GetMouseButton(MouseButton.Primary) || input.TouchCount > 0;
            Vector2 held = fingerDown ? Vector2.Zero : HeldDirection.Of(input);
            bool now = held.X != 0f;
            if (now && !holding)
            {
                DoOnTouchStart();
            }
            if (now)
            {
                _value = held.X * ScreenWidthsPerSecond * _engine.Clock.DeltaTime;
                DoOnTouching();
            }
            else if (holding)
            {
                DoOnTouchEnd();
            }
            holding = now;
            yield return null;
        }
    }
}
