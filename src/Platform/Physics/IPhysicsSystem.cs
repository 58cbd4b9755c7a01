namespace Snowdrift.Platform.Physics;

/// <summary>The physics world as the frame drives it.</summary>
public interface IPhysicsSystem
{
    /// <summary>
    /// One fixed step of <paramref name="seconds"/>: kinematic bodies take their transforms'
    /// poses, the world steps, trigger enters and exits are dispatched.
    /// </summary>
    void Step(float seconds);
}
