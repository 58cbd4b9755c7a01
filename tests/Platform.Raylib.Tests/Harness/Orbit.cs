using System.Numerics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Raylib.Harness;

/// <summary>Moves its object round a circle on the ground (a trail needs something that moves).</summary>
public sealed class Orbit : Component
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 1.5f;

    public float DegreesPerSecond { get; set; } = 90f;

    protected override void OnFrame()
    {
        float a = Time.Time * DegreesPerSecond * MathF.PI / 180f;
        Transform.Position = Center + new Vector3(MathF.Cos(a) * Radius, 0f, MathF.Sin(a) * Radius);
    }
}
