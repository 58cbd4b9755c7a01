using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.CameraRig;

/// <summary>
/// One camera set-up of the rig. While it is live (enabled on an active object) it is a
/// candidate: the <see cref="CameraBrain"/> films through the live one with the highest
/// <see cref="Priority"/> (on a tie, the one that became live last). Its pose: at the
/// <see cref="Follow"/> target's position plus <see cref="FollowOffset"/> (world space) when it
/// follows, else where its own transform stands; turned towards <see cref="LookAt"/> when it has
/// one, else as its transform is turned. The brain writes that pose to this object's transform
/// in the late step, so the transform tells where the set-up films from. Main thread only.
/// </summary>
public sealed class VirtualCamera : Component
{
    private int _priority = 10;
    private Transform? _follow;
    private Vector3 _followOffset;
    private Transform? _lookAt;
    private float _fieldOfView = 60f;

    [NotCopied]
    private long _liveSequence;

    /// <summary>Higher wins among the live cameras.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = value;
    }

    /// <summary>The transform this camera stays at an offset from; null to stay where it is.</summary>
    public Transform? Follow
    {
        get => _follow;
        set => _follow = value;
    }

    /// <summary>The offset from the follow target, in world space; may be rewritten at any time.</summary>
    public Vector3 FollowOffset
    {
        get => _followOffset;
        set => _followOffset = value;
    }

    /// <summary>The transform the camera turns towards; null to keep its own rotation.</summary>
    public Transform? LookAt
    {
        get => _lookAt;
        set => _lookAt = value;
    }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = value;
    }

    /// <summary>When this camera last became live (ties between priorities go to the latest).</summary>
    internal long LiveSequence => _liveSequence;

    /// <summary>The pose this set-up films from now.</summary>
    public CameraPose ComputePose()
    {
        Vector3 position = _follow.IsAlive() ? _follow!.Position + _followOffset : Transform.Position;
        Quaternion rotation = Transform.Rotation;
        if (_lookAt.IsAlive())
        {
            Vector3 direction = _lookAt!.Position - position;
            if (direction.LengthSquared() > 1e-10f)
            {
                rotation = MathEx.LookRotation(direction, MathEx.Up);
            }
        }
        return new CameraPose(position, rotation, _fieldOfView);
    }

    private protected override void OnLiveChanged(bool live)
    {
        VirtualCameraSet set = VirtualCameraSet.Of(Engine);
        set.Live.Remove(this);
        if (live)
        {
            _liveSequence = set.NextSequence();
            set.Live.Add(this);
        }
    }

    private protected override void OnEngineRemoved() => VirtualCameraSet.Of(Engine).Live.Remove(this);
}
