namespace Snowdrift.Platform.Physics;

/// <summary>The local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    /// <summary>The object's right axis.</summary>
    X,

    /// <summary>The object's up axis (the default).</summary>
    Y,

    /// <summary>The object's forward axis.</summary>
    Z,
}
