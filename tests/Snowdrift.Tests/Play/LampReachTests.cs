using System.Numerics;
using Snowdrift.Autoplay;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Snowdrift.Play;

/// <summary>The bot's copy of the melting rule agrees with the game's numbers at their edges.</summary>
public sealed class LampReachTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    // A point lamp of range 5 melts out to 4.6.
    [InlineData(LightType.Point, 5f, 30f, 4.6f, 0f, true)]
    [InlineData(LightType.Point, 5f, 30f, 4.65f, 0f, false)]
    // A spot lamp of cone 60 pointing along +z melts within 25 degrees of its axis and within its range.
    [InlineData(LightType.Spot, 6f, 60f, 4f, 24f, true)]
    [InlineData(LightType.Spot, 6f, 60f, 4f, 26f, false)]
    [InlineData(LightType.Spot, 6f, 60f, 6.1f, 0f, false)]
    // A cone below 10 degrees melts nothing, even on its axis.
    [InlineData(LightType.Spot, 6f, 9f, 2f, 0f, false)]
    [InlineData(LightType.Directional, 100f, 30f, 1f, 0f, false)]
    public void A_lamp_reaches_a_point_as_the_melting_counts_it(LightType type, float range, float cone, float distance, float degreesOffAxis, bool expected)
    {
        Light lamp = Lamp(type, range, cone);
        float a = degreesOffAxis * MathF.PI / 180f;
        var point = new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);

        Assert.Equal(expected, LampReach.Reaches(lamp, point));
    }

    [Fact]
    public void A_switched_off_lamp_reaches_nothing_and_a_margin_widens_the_reach()
    {
        Light lamp = Lamp(LightType.Point, 5f, 30f);
        var point = new Vector3(0f, 0f, 4.8f);
        Assert.False(LampReach.Reaches(lamp, point));
        Assert.True(LampReach.Reaches(lamp, point, rangeMargin: 0.5f));

        lamp.Enabled = false;
        Assert.False(LampReach.Reaches(lamp, new Vector3(0f, 0f, 1f)));
    }

    private Light Lamp(LightType type, float range, float cone)
    {
        SceneObject o = _host.Engine.CreateObject("Lamp");
        Light light = o.AddComponent<Light>();
        light.Type = type;
        light.Range = range;
        light.SpotAngle = cone;
        return light;
    }
}
