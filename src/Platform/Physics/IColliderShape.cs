namespace Snowdrift.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it stands for.</summary>
internal interface IColliderShape
{
    ColliderEntry Entry { get; }
}
