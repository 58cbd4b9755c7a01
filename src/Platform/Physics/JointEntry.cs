using Jitter2.Dynamics.Constraints;

namespace Snowdrift.Platform.Physics;

/// <summary>A joint as the world holds it while it is live, with its Jitter constraints while they hold.</summary>
internal sealed class JointEntry
{
    public JointEntry(PhysicsWorld world, BallJoint joint)
    {
        World = world;
        Joint = joint;
    }

    public PhysicsWorld World { get; }

    public BallJoint Joint { get; }

    public bool IsRegistered { get; set; }

    public int ListIndex { get; set; }

    /// <summary>The bodies the constraints were made for.</summary>
    public BodyEntry? BodyA { get; set; }

    public BodyEntry? BodyB { get; set; }

    public BallSocket? Socket { get; set; }

    public ConeLimit? Cone { get; set; }

    public TwistAngle? Twist { get; set; }

    /// <summary>Set when a property changed: the constraints are made again from the current pose.</summary>
    public bool Stale { get; set; }
}
