using System.Numerics;

namespace Snowdrift.Platform.Mathematics;

/// <summary>
/// The one uniform random generator of an engine. Tests seed it so that a scenario repeats.
/// Main thread only.
/// </summary>
public sealed class SharedRandom
{
    private Random _random;

    /// <summary>A generator seeded from the clock.</summary>
    public SharedRandom()
    {
        _random = new Random();
    }

    /// <summary>A generator with a fixed seed.</summary>
    public SharedRandom(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => _random = new Random(seed);

    /// <summary>A float between the two ends, both included; a reversed range gives a value between them.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so that both ends can come out exactly.
        double t = _random.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)Math.Clamp(min + ((max - min) * t), Math.Min(min, max), Math.Max(min, max));
    }

    /// <summary>An integer from <paramref name="minInclusive"/> up to but not including <paramref name="maxExclusive"/>; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        return _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A float in [0, 1].</summary>
    public float Value => Range(0f, 1f);

    /// <summary>A point inside the sphere of radius 1 (uniform over its volume).</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }

    /// <summary>A point inside the circle of radius 1.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
