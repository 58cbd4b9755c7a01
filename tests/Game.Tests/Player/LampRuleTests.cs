using System.Numerics;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

/// <summary>The melting rule for one lamp at its edges, as the game, its guides and the bot all read it.</summary>
public sealed class LampRuleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MeltingManager _melting;

    public LampRuleTests()
    {
        _host.Engine.Settings = ShippedGame.Content.Settings;
        _melting = _host.Engine.CreateObject("Character").AddComponent<MeltingManager>();
        _melting.ObstaclesLayer = LayerMask.Of(_host.Engine.Settings.RequireLayer("Obstacle"));
    }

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
    public void A_lamp_melts_a_point_within_its_reach_less_the_slack(LightType type, float range, float cone, float distance, float degreesOffAxis, bool expected)
    {
        Light lamp = Lamp(type, range, cone);
        float a = degreesOffAxis * MathF.PI / 180f;
        var point = new Vector3(MathF.Sin(a) * distance, 0f, MathF.Cos(a) * distance);

        Assert.Equal(expected, _melting.MeltsAt(lamp, point));
    }

    [Fact]
    public void A_margin_widens_the_reach_a_switched_off_lamp_melts_nothing_and_an_obstacle_shades()
    {
        Light lamp = Lamp(LightType.Point, 5f, 30f);
        var point = new Vector3(0f, 0f, 4.8f);
        Assert.False(_melting.MeltsAt(lamp, point));
        Assert.True(_melting.MeltsAt(lamp, point, rangeMargin: 0.5f));

        var near = new Vector3(0f, 0f, 3f);
        SceneObject wall = _host.Engine.CreateObject("Wall");
        wall.Layer = _host.Engine.Settings.RequireLayer("Obstacle");
        wall.Transform.Position = new Vector3(0f, 0f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = Vector3.One;
        Assert.False(_melting.MeltsAt(lamp, near));
        wall.Layer = _host.Engine.Settings.RequireLayer("Default");
        Assert.True(_melting.MeltsAt(lamp, near));

        lamp.Enabled = false;
        Assert.False(_melting.MeltsAt(lamp, near));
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
