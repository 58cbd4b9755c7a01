/*
 * Checks the geometry a lamp hands to the renderer: the soft edges of its pool and the box it can
 * light. Tests build a light with SceneBuilder, turn it into a LocalLight through Lamp, then read
 * EdgeUniform, Clip or ReachBounds. The clip is tested from both sides: random sampling shows it
 * is large enough to hold the lit points, and a floor case shows it is tight enough to be worth
 * having.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Rendering;

namespace Snowdrift.Tests.Platform.Raylib.Rendering;

public sealed class LampZoneTests
{
    /// <summary>
    /// Takes a fresh reading on each call and throws if From gives null, so call it again after
    /// changing the light.
    /// </summary>
    private static LocalLight Lamp(Light light) => LocalLight.From(light)!.Value;

    [Theory]
    [InlineData(60f, 7f)]
    [InlineData(10f, 4f)]
    [InlineData(120f, 2.5f)]
    public void The_pool_is_at_half_strength_exactly_on_the_range_and_on_half_the_cone(float angle, float range)
    {
        var scene = new SceneBuilder();
        LocalLight lamp = Lamp(scene.Spot("Lamp", new Vector3(0f, 4f, 0f), Vector3.Zero, range, angle));

        Vector4 edge = lamp.EdgeUniform();

        // Cosines of the inner and outer cone edges around half the angle, distances around the range.
        float cosHalf = MathF.Cos(angle * 0.5f * MathF.PI / 180f);
        // A cosine falls as its angle grows, so X, the larger one, is the inner edge. At 60
        // degrees cos 30 = 0.866 must lie strictly between Y and X; the range, by contrast, must
        // be the exact midpoint of Z and W.
        Assert.True(edge.X > cosHalf && cosHalf > edge.Y, $"cos {cosHalf} not inside ({edge.Y}, {edge.X})");
        Assert.Equal(range, (edge.Z + edge.W) * 0.5f, 4);
        Assert.True(edge.W - edge.Z > 0f);
    }

    [Fact]
    public void The_lamp_reads_the_light_as_it_is_now()
    {
        var scene = new SceneBuilder();
        Light light = scene.Spot("Lamp", new Vector3(0f, 4f, 0f), Vector3.Zero, 7f, 60f);
        Assert.Equal(30f, Lamp(light).HalfAngleDegrees);

        // A flicker tween closes the cone and a hide shrinks the range: the pool follows.
        light.SpotAngle = 0f;
        // A closed cone still yields a LocalLight, one marked dark, so Lamp can unwrap it without
        // throwing.
        Assert.True(Lamp(light).IsDark);
        light.SpotAngle = 10f;
        light.Range = 0.5f;
        Assert.Equal(5f, Lamp(light).HalfAngleDegrees);
        Assert.Equal(0.5f, Lamp(light).Range);
    }

    public static TheoryData<string, Vector3, Vector3, float, float, Vector3, Vector3> Zones => new()
    {
        // lamp, aim, range, angle, box min, box max
        { "straight down on a slab", new Vector3(0f, 4f, 0f), new Vector3(0f, 0f, 0f), 7f, 60f, new Vector3(-10f, 0f, -10f), new Vector3(10f, 0.1f, 10f) },
        { "leaning over a narrow track", new Vector3(-2.2f, 3.9f, 8f), new Vector3(-0.8f, 0f, 8f), 7f, 55f, new Vector3(-3f, 0f, -4f), new Vector3(3f, 0.1f, 40f) },
        { "sideways onto a wall", new Vector3(0f, 1f, 0f), new Vector3(5f, 1f, 0f), 6f, 40f, new Vector3(3f, -1f, -3f), new Vector3(3.3f, 3f, 3f) },
        { "wide cone over a small box inside it", new Vector3(0f, 5f, 0f), new Vector3(0f, 0f, 0f), 8f, 100f, new Vector3(-0.2f, 0f, -0.2f), new Vector3(0.2f, 0.4f, 0.2f) },
    };

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_clipped_box_holds_every_lit_point_of_the_box(string what, Vector3 at, Vector3 aim, float range, float angle, Vector3 min, Vector3 max)
    {
        var scene = new SceneBuilder();
        LocalLight lamp = Lamp(scene.Spot("Lamp", at, aim, range, angle));
        var box = Bounds.FromMinMax(min, max);
        Bounds? clip = lamp.Clip(box);
        Assert.NotNull(clip);

        // Every point of the box that the shader would light at all must be inside the clip.
        Vector4 edge = lamp.EdgeUniform();
        // The fixed seed repeats the same points in each run, so a failure can be reproduced.
        var random = new Random(7);
        int lit = 0;
        for (int i = 0; i < 20000; i++)
        {
            var p = new Vector3(
                min.X + ((max.X - min.X) * random.NextSingle()),
                min.Y + ((max.Y - min.Y) * random.NextSingle()),
                min.Z + ((max.Z - min.Z) * random.NextSingle()));
            Vector3 to = p - lamp.Position;
            float d = to.Length();
            // The outer edges decide, not the nominal ones: W lies beyond the range, so a clip cut
            // at the range itself would lose the faint rim. The lamps stand outside their boxes,
            // which keeps d above zero for the division.
            if (d >= edge.W || Vector3.Dot(to / d, lamp.Axis) <= edge.Y)
            {
                continue;
            }
            lit++;
            Bounds c = clip.Value;
            Assert.True(p.X >= c.Min.X - 1e-3f && p.X <= c.Max.X + 1e-3f && p.Z >= c.Min.Z - 1e-3f && p.Z <= c.Max.Z + 1e-3f && p.Y >= c.Min.Y - 1e-3f && p.Y <= c.Max.Y + 1e-3f,
                $"{what}: lit point {p} outside {c.Min}..{c.Max}");
        }
        // Without this a case whose cone misses its box would pass with nothing checked.
        Assert.True(lit > 0, $"{what}: the sample found no lit point");
    }

    [Fact]
    public void A_spot_over_a_floor_clips_to_its_footprint_not_to_the_whole_cone()
    {
        var scene = new SceneBuilder();
        LocalLight lamp = Lamp(scene.Spot("Lamp", new Vector3(0f, 4f, 0f), Vector3.Zero, 7f, 60f));
        var floor = Bounds.FromMinMax(new Vector3(-30f, 0f, -30f), new Vector3(30f, 0.1f, 30f));

        Bounds clip = lamp.Clip(floor)!.Value;

        // The pool of a 60 degree cone 4 units up is about 4.6 units across, the cone's own box
        // at its full range far wider.
        Assert.InRange(clip.Size.X, 4.5f, 6f);
        // The pool is 2 * 4 * tan 30 = 4.62 wide; the room up to 6 is for the soft edge.
        Assert.InRange(clip.Size.Z, 4.5f, 6f);
        Assert.True(lamp.ReachBounds().Size.X > 7f);
        // This box is about 28 units away sideways, far past the range of 7, and no overlap is
        // reported as null, not as an empty box.
        Assert.Null(lamp.Clip(Bounds.FromMinMax(new Vector3(20f, 0f, 20f), new Vector3(21f, 1f, 21f))));
    }
}
