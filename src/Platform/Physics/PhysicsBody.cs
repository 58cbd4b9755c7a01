using System.Numerics;
using Jitter2.LinearMath;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// A rigid body: the colliders on its object and below it (down to the next body) move as one.
/// A dynamic body is moved by the world (gravity, contacts, forces, joints) and writes its pose
/// back to its transform after every physics step; a kinematic body takes its transform's pose
/// at every step and is not pushed by anything. Moving the transform of a dynamic body teleports
/// it (its velocity is kept). Velocities are in units per second (angular: radians per second),
/// mass in kilograms. While the body is not live it is out of the world: velocities read as zero
/// and forces do nothing. Main thread only.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;

    [NotCopied]
    private BodyEntry? _entry;

    /// <summary>A kinematic body follows its transform and ignores forces, impulses and gravity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            _entry?.World.OnMotionChanged(_entry);
        }
    }

    /// <summary>Whether gravity pulls a dynamic body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_entry is not null)
            {
                _entry.Jitter.AffectedByGravity = value;
            }
        }
    }

    /// <summary>The body's mass in kilograms (default 1); inertia follows the shapes of its colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
            }
            _mass = value;
            _entry?.World.OnMassChanged(_entry);
        }
    }

    /// <summary>How fast the linear velocity fades by itself, per second (0, the default: it does not).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            _entry?.World.OnDampingChanged(_entry);
        }
    }

    /// <summary>How fast the angular velocity fades by itself, per second (default 0.05).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            _entry?.World.OnDampingChanged(_entry);
        }
    }

    /// <summary>Linear velocity in world units per second (zero for a kinematic or non-live body).</summary>
    public Vector3 Velocity
    {
        get => _entry is null ? Vector3.Zero : JitterMath.ToNumerics(_entry.Jitter.Velocity);
        set
        {
            if (_entry is not null && !_isKinematic && JitterMath.IsFinite(value))
            {
                _entry.Jitter.Velocity = JitterMath.ToJ(value);
                _entry.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (zero for a kinematic or non-live body).</summary>
    public Vector3 AngularVelocity
    {
        get => _entry is null ? Vector3.Zero : JitterMath.ToNumerics(_entry.Jitter.AngularVelocity);
        set
        {
            if (_entry is not null && !_isKinematic && JitterMath.IsFinite(value))
            {
                _entry.Jitter.AngularVelocity = JitterMath.ToJ(value);
                _entry.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>True while the world has put the body to sleep (it rests and costs nothing).</summary>
    public bool IsSleeping => _entry is not null && !_entry.Jitter.IsActive;

    internal BodyEntry? Entry
    {
        get => _entry;
        set => _entry = value;
    }

    /// <summary>
    /// Pushes a dynamic body. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/>
    /// act over the next physics step; <see cref="ForceMode.Impulse"/> and
    /// <see cref="ForceMode.VelocityChange"/> change the velocity at once. A zero vector, a
    /// kinematic or non-live body, or a vector that is not finite: nothing happens (a sleeping
    /// body stays asleep).
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_entry is null || _isKinematic || force == Vector3.Zero || !JitterMath.IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                _entry.PendingForce += force;
                break;
            case ForceMode.Acceleration:
                _entry.PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
            {
                JVector impulse = JitterMath.ToJ(force);
                _entry.Jitter.ApplyImpulse(impulse, true);
                break;
            }
            case ForceMode.VelocityChange:
            {
                JVector impulse = JitterMath.ToJ(force * _mass);
                _entry.Jitter.ApplyImpulse(impulse, true);
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Wakes a sleeping dynamic body.</summary>
    public void WakeUp() => _entry?.Jitter.SetActivationState(true);

    private protected override void OnLiveChanged(bool live)
    {
        if (live)
        {
            (Engine.Physics as PhysicsWorld)?.AddBody(this);
        }
        else
        {
            _entry?.World.RemoveBody(this);
        }
    }

    private protected override void OnEngineRemoved() => _entry?.World.RemoveBody(this);
}
