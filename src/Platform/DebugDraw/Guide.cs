using System.Numerics;
using Snowdrift.Platform.Mathematics;

namespace Snowdrift.Platform.DebugDraw;

/// <summary>One guide shape in world space; see <see cref="GuideKind"/> for what A and B mean.</summary>
public readonly record struct Guide(GuideKind Kind, Vector3 A, Vector3 B, Quaternion Rotation, Color Color);
