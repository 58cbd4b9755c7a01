namespace Snowdrift.Platform.Physics;

/// <summary>Two colliders in trigger contact, the one with the lower id first.</summary>
internal readonly record struct TriggerPair(long Key, ColliderEntry First, ColliderEntry Second)
{
    public static TriggerPair Of(long key, ColliderEntry a, ColliderEntry b) => a.Id < b.Id ? new(key, a, b) : new(key, b, a);

    /// <summary>
    /// Both colliders are still the live ones this pair was found for: a collider switched off and
    /// on again in a callback comes back with a new id, so the key no longer matches.
    /// </summary>
    public bool IsCurrent => First.IsRegistered && Second.IsRegistered && Key == PhysicsWorld.PairKey(First.Id, Second.Id);
}
