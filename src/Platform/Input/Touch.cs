using System.Numerics;

namespace Snowdrift.Platform.Input;

/// <summary>A touch of the current frame: finger id, position in screen pixels (origin lower-left), movement since the last frame, phase.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
