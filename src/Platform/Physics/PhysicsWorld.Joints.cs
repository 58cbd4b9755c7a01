/*
 * Holds the registered joints and keeps each one's Jitter constraints in line with the state of
 * its bodies. Adding or changing a joint only updates its entry and raises _jointsDirty;
 * UpdateJoints makes the constraints later, by comparing each entry with the bodies its joint
 * refers to at that moment. Removing a joint drops its constraints at once. An entry stays listed
 * while its constraints are absent, so they can be dropped and made again as bodies come and go.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<JointEntry> _joints = new();
    /// <summary>
    /// Pair keys of joined bodies, emptied and refilled by each UpdateJoints; a joint to the world
    /// adds no key.
    /// </summary>
    private readonly HashSet<long> _joined = new();
    private bool _jointsDirty;

    internal void AddJoint(BallJoint joint)
    {
        if (joint.Entry is { IsRegistered: true })
        {
            return;
        }
        var entry = new JointEntry(this, joint) { IsRegistered = true, ListIndex = _joints.Count };
        joint.Entry = entry;
        _joints.Add(entry);
        _jointsDirty = true;
    }

    internal void RemoveJoint(BallJoint joint)
    {
        JointEntry? entry = joint.Entry;
        if (entry is null || !entry.IsRegistered)
        {
            return;
        }
        DestroyConstraints(entry);
        entry.IsRegistered = false;
        joint.Entry = null;
        // The callback writes the new ListIndex into an entry that changes place, because that
        // entry's own removal relies on it.
        RemoveAt(_joints, entry.ListIndex, static (e, i) => e.ListIndex = i);
        _jointsDirty = true;
    }

    internal void OnJointChanged(JointEntry entry)
    {
        entry.Stale = true;
        _jointsDirty = true;
    }

    /// <summary>
    /// Makes and drops the constraints of every joint: a joint holds while both its bodies are
    /// live and one of them is dynamic, and is made from the bodies' poses of that moment.
    /// Also refreshes the set of joined bodies that the contact filter keeps apart.
    /// </summary>
    private void UpdateJoints()
    {
        _jointsDirty = false;
        _joined.Clear();
        for (int i = 0; i < _joints.Count; i++)
        {
            JointEntry entry = _joints[i];
            BallJoint joint = entry.Joint;
            BodyEntry? a = joint.GetComponent<PhysicsBody>()?.Entry;
            PhysicsBody? connected = joint.ConnectedBody;
            BodyEntry? b = connected?.Entry;
            // Having no connected body counts as ready, since the joint then hangs from the world;
            // a connected body that is not registered does not. The last test refuses a joint from
            // a body to itself.
            bool ready = a is { IsRegistered: true } && (connected is null || b is { IsRegistered: true }) && a != b;
            // Comes before the dynamic test, so two kinematic bodies count as joined even though
            // no constraint is made for them.
            if (ready && b is not null)
            {
                _joined.Add(PairKey(a!.Id, b.Id));
            }
            bool holds = ready && (a!.IsDynamic || (b?.IsDynamic ?? false));
            // The socket stands for the whole set, as it is made first. Dropping the set leaves it
            // null, so the next test rebuilds within the same pass.
            if (entry.Socket is not null && (!holds || entry.Stale || entry.BodyA != a || entry.BodyB != b))
            {
                DestroyConstraints(entry);
            }
            if (holds && entry.Socket is null)
            {
                CreateConstraints(entry, a!, b);
            }
            entry.Stale = false;
        }
    }

    private void CreateConstraints(JointEntry entry, BodyEntry a, BodyEntry? b)
    {
        BallJoint joint = entry.Joint;
        RigidBody first = a.Jitter;
        RigidBody second = b?.Jitter ?? _world.NullBody;
        Vector3 anchor = joint.Transform.TransformPoint(joint.Anchor);
        Vector3 axis = joint.Transform.TransformDirection(joint.Axis);
        axis = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : MathEx.Up;
        // Returning here leaves Socket null, so a later UpdateJoints tries again.
        if (!JitterMath.IsFinite(anchor) || !JitterMath.IsFinite(axis))
        {
            return;
        }
        JVector jAxis = JitterMath.ToJ(axis);

        BallSocket socket = _world.CreateConstraint<BallSocket>(first, second);
        socket.Initialize(JitterMath.ToJ(anchor));
        entry.Socket = socket;

        float swing = joint.SwingLimit;
        if (swing < 180f)
        {
            ConeLimit cone = _world.CreateConstraint<ConeLimit>(first, second);
            // Jitter refuses a cone that pins the tilt at exactly zero.
            cone.Initialize(jAxis, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0.5f, 179.5f)));
            entry.Cone = cone;
        }
        // The two limits may come in either order: (30, -45) gives low -45 and high 30, while
        // (-180, 180) needs no constraint.
        float low = Math.Clamp(MathF.Min(joint.TwistLimit.X, joint.TwistLimit.Y), -180f, 180f);
        float high = Math.Clamp(MathF.Max(joint.TwistLimit.X, joint.TwistLimit.Y), -180f, 180f);
        if (low > -180f || high < 180f)
        {
            TwistAngle twist = _world.CreateConstraint<TwistAngle>(first, second);
            twist.Initialize(jAxis, jAxis, AngularLimit.FromDegree(low, high));
            entry.Twist = twist;
        }
        entry.BodyA = a;
        entry.BodyB = b;
    }

    private void DestroyConstraints(JointEntry entry)
    {
        // Removing a body from Jitter removes its constraints too; those are no longer valid.
        if (entry.Socket is { IsValid: true } socket)
        {
            _world.Remove(socket);
        }
        if (entry.Cone is { IsValid: true } cone)
        {
            _world.Remove(cone);
        }
        if (entry.Twist is { IsValid: true } twist)
        {
            _world.Remove(twist);
        }
        entry.Socket = null;
        entry.Cone = null;
        entry.Twist = null;
        entry.BodyA = null;
        entry.BodyB = null;
    }
}
