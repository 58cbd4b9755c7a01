namespace Snowdrift.Platform.Mathematics;

/// <summary>One key of a <see cref="Curve"/>: a time, a value and the slopes on both sides.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
