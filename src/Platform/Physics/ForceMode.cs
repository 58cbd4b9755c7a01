namespace Snowdrift.Platform.Physics;

/// <summary>How <see cref="PhysicsBody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in units per second squared, acting over the next physics step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in newton-seconds: the velocity changes at once by impulse ÷ mass.</summary>
    Impulse,

    /// <summary>A change of velocity in units per second, at once (mass ignored).</summary>
    VelocityChange,
}
