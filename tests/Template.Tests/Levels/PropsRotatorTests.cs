/*
 * Checks that a PropsRotator turns its object at a given number of degrees per second about the
 * object's own axes, and that it draws those axes as guides. Rotator makes a tilted object with
 * the component on it; the tests then step the engine at 60 frames a second and compare the
 * rotation with one worked out directly.
 */
using System.Numerics;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.DebugDraw;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Template.Levels;

public sealed class PropsRotatorTests
{
    // The object starts tilted, so turning about its own axes differs from turning about the world's.
    private static readonly Quaternion s_tilt = MathEx.FromEuler(30f, 0f, 20f);

    [Theory]
    [InlineData(0f, 90f, 0f, 1.0, 0f, 90f, 0f)]
    [InlineData(0f, 90f, 0f, 0.5, 0f, 45f, 0f)]
    [InlineData(45f, 0f, 0f, 2.0, 90f, 0f, 0f)]
    [InlineData(0f, 0f, -30f, 3.0, 0f, 0f, -90f)]
    [InlineData(0f, 0f, 0f, 1.0, 0f, 0f, 0f)]
    public void The_object_turns_at_its_speeds_about_its_own_axes(float sx, float sy, float sz, double seconds, float ex, float ey, float ez)
    {
        using var engine = new TestEngine();
        PropsRotator rotator = Rotator(engine, new Vector3(sx, sy, sz));

        engine.Host.StepSeconds(seconds, 1.0 / 60.0);

        // The turn stands to the right of the tilt, so it applies in the object's own axes; the
        // other order would turn about the world's. At 90 degrees a second each frame adds 1.5
        // degrees, so even one missed frame would exceed the 0.05 allowed.
        Quaternion expected = s_tilt * MathEx.FromEuler(ex, ey, ez);
        Assert.True(MathEx.Angle(expected, rotator.Transform.LocalRotation) < 0.05f, $"off by {MathEx.Angle(expected, rotator.Transform.LocalRotation)} degrees");
    }

    [Fact]
    public void A_quarter_turn_a_second_about_its_own_up_axis_keeps_that_axis_and_turns_forward_to_right()
    {
        using var engine = new TestEngine();
        PropsRotator rotator = Rotator(engine, new Vector3(0f, 90f, 0f));
        // Both axes are read before the turn, as they change with the object.
        Vector3 up = rotator.Transform.Up;
        Vector3 right = rotator.Transform.Right;

        engine.Host.StepSeconds(1.0, 1.0 / 60.0);

        Assert.True(Vector3.Distance(up, rotator.Transform.Up) < 1e-4f);
        Assert.True(Vector3.Distance(right, rotator.Transform.Forward) < 1e-3f);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void Its_axes_are_drawn_only_while_guides_are_on(bool guidesOn, int lines)
    {
        using var engine = new TestEngine();
        engine.Engine.Guides.Enabled = guidesOn;
        Rotator(engine, new Vector3(0f, 10f, 0f));

        engine.Host.Step(1.0 / 60.0);

        Guide[] guides = engine.Engine.Guides.Current.ToArray();
        Assert.Equal(lines, guides.Count(g => g.Kind == GuideKind.Line));
    }

    private static PropsRotator Rotator(TestEngine engine, Vector3 speed)
    {
        SceneObject obj = engine.Engine.CreateObject("Fan");
        // Set before any frame runs, so the turning starts from the tilt.
        obj.Transform.LocalRotation = s_tilt;
        PropsRotator rotator = obj.AddComponent<PropsRotator>();
        rotator.Speed = speed;
        return rotator;
    }
}
