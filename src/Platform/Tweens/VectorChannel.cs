namespace Snowdrift.Platform.Tweens;

/// <summary>Which vector of a transform a tween moves.</summary>
internal enum VectorChannel
{
    Position,
    LocalPosition,
    LocalScale,
}
