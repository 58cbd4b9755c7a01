using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Platform.Raylib.Rendering;

/// <summary>
/// A spot or point light as this frame draws it: where its pool ends (the lamp's current range and
/// cone angle), and the soft band around that edge.
/// </summary>
internal readonly record struct LocalLight(
    Light Source,
    bool IsSpot,
    Vector3 Position,
    Vector3 Axis,
    float Range,
    float HalfAngleDegrees,
    Vector3 Color,
    int Layers)
{
    /// <summary>The width of the soft band at the end of the reach, in world units.</summary>
    public float RangeBand => MathF.Max(0.05f, Range * 0.06f);

    /// <summary>The width of the soft band at the cone's edge, in degrees.</summary>
    public float AngleBand => MathF.Min(3f, HalfAngleDegrees * 0.25f);

    /// <summary>The farthest point lit at all: the range plus half its soft band.</summary>
    public float Reach => Range + (RangeBand * 0.5f);

    /// <summary>A light that lights nothing this frame (no range, or a closed cone).</summary>
    public bool IsDark => Range <= 0f || (IsSpot && HalfAngleDegrees <= 0f) || Color == Vector3.Zero;

    /// <summary>The lamp as the drawing reads it this frame, or null for one that is not a spot or point light.</summary>
    public static LocalLight? From(Light light)
    {
        if (light.Type == LightType.Directional)
        {
            return null;
        }
        Snowdrift.Platform.Scenes.Transform t = light.Transform;
        bool spot = light.Type == LightType.Spot;
        var color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * MathF.Max(0f, light.Intensity);
        return new LocalLight(light, spot, t.Position, spot ? t.Forward : Vector3.UnitZ, MathF.Max(0f, light.Range), spot ? MathF.Max(0f, light.SpotAngle * 0.5f) : 180f, color, light.CullingMask.Value);
    }

    /// <summary>The box around everything the light reaches.</summary>
    public Bounds ReachBounds()
    {
        if (!IsSpot)
        {
            return new Bounds(Position, new Vector3(Reach * 2f));
        }
        float half = MathF.Min(HalfAngleDegrees + AngleBand, 80f) * MathF.PI / 180f;
        float radius = Reach * MathF.Tan(half);
        Vector3 center = Position + (Axis * Reach);
        var extents = new Vector3(
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (Axis.X * Axis.X))),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (Axis.Y * Axis.Y))),
            radius * MathF.Sqrt(MathF.Max(0f, 1f - (Axis.Z * Axis.Z))));
        return Bounds.FromMinMax(Vector3.Min(Position, center - extents), Vector3.Max(Position, center + extents));
    }

    /// <summary>
    /// A box around the part of <paramref name="box"/> the light reaches, or null when it reaches
    /// none of it. For a spot lamp over a floor this is the pool's footprint rather than the box of
    /// the whole cone: the cone (its edges sampled around it and slightly widened, and its axis)
    /// is cut to the box's height range, and what is left is cut to the box. Cutting by height
    /// alone keeps the answer whole: a box side that crosses the cone between the sampled edges
    /// cannot be missed.
    /// </summary>
    public Bounds? Clip(Bounds box)
    {
        Bounds reach = ReachBounds();
        if (!reach.Intersects(box))
        {
            return null;
        }
        if (!IsSpot)
        {
            return Bounds.FromMinMax(Vector3.Max(reach.Min, box.Min), Vector3.Min(reach.Max, box.Max));
        }
        const int Edges = 16;
        float half = MathF.Min(HalfAngleDegrees + AngleBand, 80f) * MathF.PI / 180f;
        // Sixteen edges cut corners off the round cone; widen them to cover it.
        float tan = MathF.Tan(half) / MathF.Cos(MathF.PI / Edges);
        Vector3 side = MathF.Abs(Axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Axis)) : Vector3.UnitX;
        Vector3 up = Vector3.Cross(Axis, side);
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i <= Edges; i++)
        {
            Vector3 dir = Axis;
            if (i < Edges)
            {
                float a = 2f * MathF.PI * i / Edges;
                dir = Vector3.Normalize(Axis + (((side * MathF.Cos(a)) + (up * MathF.Sin(a))) * tan));
            }
            if (ClipToHeights(Position, dir * Reach, box.Min.Y, box.Max.Y, out Vector3 a0, out Vector3 a1))
            {
                lo = Vector3.Min(lo, Vector3.Min(a0, a1));
                hi = Vector3.Max(hi, Vector3.Max(a0, a1));
                any = true;
            }
        }
        if (!any)
        {
            return null;
        }
        Vector3 min = Vector3.Max(lo, box.Min);
        Vector3 max = Vector3.Min(hi, box.Max);
        if (min.X > max.X || min.Y > max.Y || min.Z > max.Z)
        {
            return null;
        }
        return Bounds.FromMinMax(min, max);
    }

    // The part of the segment from + t x d (t in 0..1) whose height lies in bottom..top.
    private static bool ClipToHeights(Vector3 from, Vector3 d, float bottom, float top, out Vector3 a, out Vector3 b)
    {
        float t0 = 0f;
        float t1 = 1f;
        if (MathF.Abs(d.Y) < 1e-9f)
        {
            if (from.Y < bottom || from.Y > top)
            {
                a = b = default;
                return false;
            }
        }
        else
        {
            float ta = (bottom - from.Y) / d.Y;
            float tb = (top - from.Y) / d.Y;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
            {
                a = b = default;
                return false;
            }
        }
        a = from + (d * t0);
        b = from + (d * t1);
        return true;
    }

    /// <summary>
    /// The shader's band limits: cosines of the cone's inner and outer edge, and the inner and outer
    /// distance of the reach. Half strength falls exactly on the range and on half the cone angle.
    /// </summary>
    public Vector4 EdgeUniform()
    {
        float inner = Math.Max(0f, HalfAngleDegrees - (AngleBand * 0.5f));
        float outer = Math.Min(179f, HalfAngleDegrees + (AngleBand * 0.5f));
        float d2r = MathF.PI / 180f;
        return new Vector4(MathF.Cos(inner * d2r), MathF.Cos(outer * d2r), Range - (RangeBand * 0.5f), Range + (RangeBand * 0.5f));
    }
}
