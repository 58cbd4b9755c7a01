using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A ball-and-socket joint with limits between the <see cref="PhysicsBody"/> on this object and
/// <see cref="ConnectedBody"/> (null: the world), for ragdolls. The two bodies keep the anchor
/// point in common; the angle between their axes stays within <see cref="SwingLimit"/> and the
/// twist about the axis within <see cref="TwistLimit"/>. The joint holds only while one of the
/// two bodies is dynamic, and takes the bodies' relative pose at the moment it starts holding as
/// its rest pose (so a kinematic rig can be animated freely and falls as one figure once its
/// bodies stop being kinematic). Joined bodies never collide with each other.
/// </summary>
public sealed class BallJoint : Component
{
    private PhysicsBody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = MathEx.Up;
    private float _swingLimit = 60f;
    private Vector2 _twistLimit = new(-45f, 45f);

    [NotCopied]
    private JointEntry? _entry;

    /// <summary>The other body (usually the parent limb), or null to join this body to the world.</summary>
    public PhysicsBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Changed();
        }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Changed();
        }
    }

    /// <summary>The limb's axis in this object's local space (the cone's axis and the twist axis).</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Changed();
        }
    }

    /// <summary>Largest angle in degrees between the two bodies' axes, 0 to 180; 180 means no cone limit.</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            Changed();
        }
    }

    /// <summary>Lowest and highest twist about the axis in degrees, relative to the rest pose.</summary>
    public Vector2 TwistLimit
    {
        get => _twistLimit;
        set
        {
            _twistLimit = value;
            Changed();
        }
    }

    internal JointEntry? Entry
    {
        get => _entry;
        set => _entry = value;
    }

    private void Changed() => _entry?.World.OnJointChanged(_entry);

    private protected override void OnLiveChanged(bool live)
    {
        if (live)
        {
            (Engine.Physics as PhysicsWorld)?.AddJoint(this);
        }
        else
        {
            _entry?.World.RemoveJoint(this);
        }
    }

    private protected override void OnEngineRemoved() => _entry?.World.RemoveJoint(this);
}
