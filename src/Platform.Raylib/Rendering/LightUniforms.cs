using System.Numerics;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// A lamp as the pool formula reads it, the same in the pool pass and in a draw's own light loop:
/// position and range, the lamp's colour and kind, its axis and how much of the cold light its
/// pool replaces at full strength, and the soft bands of its reach and cone.
/// </summary>
internal readonly record struct LightUniforms(Vector4 PositionRange, Vector4 ColorType, Vector4 Spot, Vector4 Edge)
{
    /// <summary>How much of the cold light a pool replaces at its brightest, for a lamp of intensity 1.</summary>
    public const float Coverage = 0.4f;

    /// <summary>The uniforms of <paramref name="light"/>.</summary>
    public static LightUniforms From(in LocalLight light)
    {
        // The lamp's colour keeps its hue; its intensity sets how much of the cold light it replaces.
        float intensity = MathF.Max(light.Color.X, MathF.Max(light.Color.Y, light.Color.Z));
        Vector3 hue = intensity > 0f ? light.Color / intensity : Vector3.Zero;
        float coverage = MathF.Min(0.85f, Coverage * intensity);
        return new LightUniforms(
            new Vector4(light.Position, light.Range),
            new Vector4(hue * MathF.Min(intensity, 1.6f), light.IsSpot ? 1f : 0f),
            new Vector4(light.Axis, coverage),
            light.EdgeUniform());
    }
}
