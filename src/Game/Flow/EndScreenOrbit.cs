using System.Numerics;
using Snowdrift.Platform.CameraRig;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Game.Flow;

/// <summary>
/// Sits beside the end-screen <see cref="VirtualCamera"/> and circles it in on the celebration each
/// time it goes live: round the character it follows from <c>_startAngle</c> to <c>_endAngle</c>
/// (degrees about the up axis, 0 in front of the character, looking back at it), closing from
/// <c>_startDistance</c> to <c>_endDistance</c> and sinking from <c>_startHeight</c> to
/// <c>_endHeight</c> over <c>_duration</c> seconds, eased in and out (slow while the brain still
/// blends into it). It aims above the character so that
/// the character sits <c>_frameDrop</c> degrees below the view's centre, in the lower part of the
/// screen that the win window leaves free. It starts behind the character, near the end-level
/// set-up, so the brain's blend into it is short and keeps the character in view; it circles by the
/// side of the runway's middle (the last zone crossed) and stays above the gates' beams and posts,
/// so nothing of the runway comes through the lens. Main thread.
/// </summary>
public sealed class EndScreenOrbit : Component
{
#pragma warning disable IDE0044 // Set by the content loader through reflection.
    private float _startAngle = 165f;
    private float _endAngle = 25f;
    private float _startDistance = 9.5f;
    private float _endDistance = 5.0f;
    private float _startHeight = 6.5f;
    private float _endHeight = 4.6f;
    private float _duration = 4.0f;
    private float _aimHeight = 0.5f;
    private float _frameDrop = 14f;
#pragma warning restore IDE0044

    [NotCopied] private VirtualCamera? _camera;
    [NotCopied] private float _elapsed;
    [NotCopied] private float _side = 1f;

    /// <summary>Seconds since the set-up went live, as far as the orbit has run.</summary>
    public float Elapsed => _elapsed;

    /// <summary>The set-up's offset from the character at <paramref name="seconds"/> into the orbit, on the +x side.</summary>
    public Vector3 OffsetAt(float seconds)
    {
        float t = EaseFunctions.Evaluate(Ease.InOutSine, _duration > 0f ? MathEx.Clamp01(seconds / _duration) : 1f);
        float angle = MathEx.Lerp(_startAngle, _endAngle, t) * MathEx.Deg2Rad;
        float distance = MathEx.Lerp(_startDistance, _endDistance, t);
        return new Vector3(MathF.Sin(angle) * distance, MathEx.Lerp(_startHeight, _endHeight, t), MathF.Cos(angle) * distance);
    }

    protected override void OnActivated()
    {
        _camera ??= GetComponent<VirtualCamera>();
        if (_camera is null)
        {
            Log.Warning($"EndScreenOrbit on '{Name}' has no virtual camera beside it: nothing circles.");
            return;
        }
        _elapsed = 0f;
        _side = ChooseSide();
        Place();
    }

    protected override void OnFrame()
    {
        if (_camera is null || !_camera.IsAlive())
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        Vector3 offset = OffsetAt(_elapsed);
        offset.X *= _side;
        _camera!.FollowOffset = offset;
        // The camera aims at a point of its own (not a transform to look at), so the turn comes from
        // the offsets alone and never lags the character's last dash.
        _camera.LookAt = null;
        Vector3 toCharacter = new Vector3(0f, _aimHeight, 0f) - offset;
        float yaw = MathF.Atan2(toCharacter.X, toCharacter.Z);
        float across = MathF.Sqrt((toCharacter.X * toCharacter.X) + (toCharacter.Z * toCharacter.Z));
        float pitch = MathF.Atan2(-toCharacter.Y, across) - (_frameDrop * MathEx.Deg2Rad);
        var forward = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), -MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Transform.Rotation = MathEx.LookRotation(forward, MathEx.Up);
    }

    // Towards the middle of the runway: the zone crossed last is as wide as the runway.
    private float ChooseSide()
    {
        Transform? follow = _camera!.Follow;
        if (follow is null || !follow.IsAlive())
        {
            return 1f;
        }
        float middle = GameManager.Instance?.LastMultiplierCrossed is { } zone && zone.IsAlive() ? zone.Transform.Position.X : 0f;
        return follow.Position.X > middle ? -1f : 1f;
    }
}
