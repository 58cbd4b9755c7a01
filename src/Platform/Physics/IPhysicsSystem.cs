using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Platform.Physics;

/// <summary>
/// The physics world as the frame drives it and as components query it. Main thread only.
/// Queries see the world as it is at the moment of the call: colliders added, changed or moved
/// (their transforms) since the last step are taken into account.
/// </summary>
public interface IPhysicsSystem
{
    /// <summary>
    /// One fixed step of <paramref name="seconds"/>: kinematic bodies take their transforms'
    /// poses, the world steps, trigger enters and exits are dispatched.
    /// </summary>
    void Step(float seconds);

    /// <summary>
    /// The nearest collider along a ray. <paramref name="direction"/> need not be unit length
    /// (a zero direction hits nothing); <paramref name="maxDistance"/> is in world units and
    /// inclusive. Only colliders on layers in <paramref name="layerMask"/> are hit. A ray that
    /// starts inside a convex collider does not hit that collider.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, TriggerHits triggers = TriggerHits.Include);

    /// <summary>
    /// Every collider along a ray (one hit per collider, its nearest), nearest first, written into
    /// <paramref name="results"/> (cleared first). Returns the number of hits. Allocates nothing
    /// once the list has grown to its working size.
    /// </summary>
    int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, LayerMask layerMask, TriggerHits triggers = TriggerHits.Include);

    /// <summary>The nearest collider along a ray on every layer but the one rays ignore, triggers included.</summary>
    bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.DefaultRaycast);

    /// <summary>
    /// Every collider along a ray, nearest first, as a new array (on every layer but the one rays
    /// ignore, triggers included, unless told otherwise).
    /// </summary>
    RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        RaycastAll(origin, direction, maxDistance, LayerMask.DefaultRaycast);

    /// <summary>Every collider along a ray on the given layers, nearest first, as a new array.</summary>
    RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask, TriggerHits triggers = TriggerHits.Include)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }
}
