/*
 * Runs ActivationBehavior in a small stepped world and checks when its group of lights, effects
 * and objects goes on and off, and how the lights shrink and open on the way. Lamp and Element
 * build the parts, passing settings as field names and values; the tests then step the world to
 * chosen times and read the result. IsActive flips at the switch itself, while a light being
 * hidden stays enabled until its shrink ends, so the two are checked separately. Sample times keep
 * clear of the nominal switch times, since a switch can only fall on a frame.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class ActivationBehaviorTests : IDisposable
{
    /// <summary>
    /// Each lamp starts with these sizes, and they are the sizes it must return to when shown
    /// again.
    /// </summary>
    private const float EditorAngle = 40f;
    private const float EditorRange = 8f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so time starts afresh in every one
    /// and Dispose ends that test's world only.
    /// </summary>
    private readonly ElementWorld _world;

    public ActivationBehaviorTests()
    {
        _world = new ElementWorld();
    }

    public void Dispose() => _world.Dispose();

    private Light Lamp(LightType type, string name = "lamp")
    {
        SceneObject obj = _world.Object(name);
        var light = new Light { Type = type, SpotAngle = EditorAngle, Range = EditorRange };
        obj.Attach(light);
        return light;
    }

    /// <summary>
    /// Field names are plain strings that the compiler does not check, so renaming a field in the
    /// behaviour means changing it here too. Settings left out keep the behaviour's defaults, which
    /// is how most tests start in the on state.
    /// </summary>
    private ActivationBehavior Element(Light[] lights, params (string, object?)[] fields)
    {
        var all = new List<(string, object?)> { ("_lights", lights) };
        all.AddRange(fields);
        return ElementWorld.Add(_world.Object("element"), new ActivationBehavior(), all.ToArray());
    }

    /// <summary>Steps to each time (seconds since the first frame) and reads the light there.</summary>
    private List<(double Time, bool Enabled, bool Active)> Sample(Light light, ActivationBehavior element, params double[] times)
    {
        var samples = new List<(double, bool, bool)>();
        foreach (double t in times)
        {
            // The same world is stepped on from one sample to the next, so the times must be given
            // in rising order.
            _world.StepTo(t);
            samples.Add((t, light.Enabled, element.IsActive));
        }
        return samples;
    }

    [Fact]
    public void Alternating_on_for_two_seconds_and_off_for_one_starting_on()
    {
        Light lamp = Lamp(LightType.Point);
        ActivationBehavior element = Element(new[] { lamp }, ("_showTime", 2f), ("_hideTime", 1f));

        // Switches fall at about 2, 3, 5, 6 s; the light goes dark 0.3 s after each hide.
        var samples = Sample(lamp, element, 1.0, 1.9, 2.25, 2.6, 2.9, 3.4, 4.9, 5.25, 5.6, 6.4);

        // At 2.25 the group is already off but the light is still shrinking, which gives (true,
        // false); by 2.6 the shrink that ends at about 2.3 has switched it off. The second round
        // repeats this at 5.25 and 5.6.
        Assert.Equal(
            new[]
            {
                (1.0, true, true), (1.9, true, true), (2.25, true, false), (2.6, false, false), (2.9, false, false),
                (3.4, true, true), (4.9, true, true), (5.25, true, false), (5.6, false, false), (6.4, true, true),
            },
            samples);
    }

    [Fact]
    public void The_first_switch_waits_the_initial_delay_plus_one_on_time()
    {
        Light lamp = Lamp(LightType.Point);
        ActivationBehavior element = Element(new[] { lamp }, ("_initialDelay", 1.5f), ("_showTime", 1f), ("_hideTime", 1f));

        // The first switch is due at 1.5 + 1 = 2.5 s. At 2.7 the light is still within its 0.3 s
        // shrink, and at 3.6 the group has been shown again since about 3.5 s.
        var samples = Sample(lamp, element, 2.4, 2.7, 3.6);

        Assert.Equal(new[] { (2.4, true, true), (2.7, true, false), (3.6, true, true) }, samples);
    }

    [Theory]
    [InlineData(LightType.Spot)]
    [InlineData(LightType.Point)]
    public void Showing_flickers_for_half_a_second_then_opens_to_the_editor_size_by_0_7_s(LightType type)
    {
        Light lamp = Lamp(type);
        ActivationBehavior element = Element(new[] { lamp }, ("_startOn", false), ("_isOneTimeChange", true), ("_initialDelay", 1f));
        // A spot light opens by its cone angle and a point light by its range, so the same checks
        // read a different property for each type.
        Func<float> size = type == LightType.Spot ? () => lamp.SpotAngle : () => lamp.Range;
        float flickerTop = type == LightType.Spot ? 10f : 1f;
        float full = type == LightType.Spot ? EditorAngle : EditorRange;

        _world.Step();
        Assert.False(lamp.Enabled);
        // Both sizes are recorded on the first frame although the lamp starts dark; opening needs
        // them later as its goal.
        Assert.Equal(EditorAngle, ElementWorld.Get<float[]>(element, "_angles")[0]);
        Assert.Equal(EditorRange, ElementWorld.Get<float[]>(element, "_ranges")[0]);
        _world.StepTo(1.0);
        // Steps to the very frame of the switch, so that the samples below are counted from the
        // start of the flicker and not from the nominal 1 s.
        while (!element.IsActive)
        {
            _world.Step();
        }
        Assert.True(lamp.Enabled);
        var flicker = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            _world.Step();
            flicker.Add(size());
        }
        _world.Step(2);
        float opening = size();
        _world.Step(2);

        Assert.All(flicker, v => Assert.InRange(v, 0f, flickerTop + 1e-4f));
        // Up, down, up, down, up: the flicker turns round four times.
        int turns = Enumerable.Range(1, flicker.Count - 2).Count(i => (flicker[i] - flicker[i - 1]) * (flicker[i + 1] - flicker[i]) < 0f);
        Assert.True(turns >= 3, string.Join(", ", flicker));
        // The flicker must end at its top, since the opening carries on from there to the full
        // size.
        Assert.Equal(flickerTop, flicker[^1], 4);
        Assert.InRange(opening, flickerTop, full);
        Assert.Equal(full, size(), 4);
        Assert.True(lamp.Enabled);
        _world.StepTo(10.0);
        Assert.True(element.IsActive);
    }

    [Fact]
    public void A_spot_lamp_shown_again_after_hiding_gets_its_range_back_with_its_cone()
    {
        Light lamp = Lamp(LightType.Spot);
        ActivationBehavior element = Element(new[] { lamp }, ("_showTime", 1f), ("_hideTime", 1f));

        _world.StepTo(1.6);
        Assert.False(lamp.Enabled);
        Assert.Equal(0f, lamp.Range);
        // Shown at about 2 s and open by about 2.7 s, the lamp is read just before the next hide
        // at 3 s. Hiding took the range to zero but showing a spot grows its cone, so the range
        // has to be restored as well or the lamp would be enabled without reach.
        _world.StepTo(2.95);

        Assert.True(lamp.Enabled);
        Assert.Equal(EditorRange, lamp.Range);
        Assert.Equal(EditorAngle, lamp.SpotAngle, 4);
    }

    [Fact]
    public void A_one_time_change_from_on_shrinks_the_light_and_leaves_the_group_off_for_good()
    {
        Light lamp = Lamp(LightType.Point);
        // With PlayOnAwake off, the effect can only be playing below because the element started
        // it.
        var fx = new ParticleSystem { PlayOnAwake = false };
        _world.Object("fx").Attach(fx);
        SceneObject prop = _world.Object("prop");
        ActivationBehavior element = Element(new[] { lamp }, ("_fxs", new[] { fx }), ("_gameObjects", new[] { prop }), ("_isOneTimeChange", true), ("_initialDelay", 1f));
        _world.Step();
        Assert.True(fx.IsPlaying);
        Assert.True(prop.ActiveSelf);

        _world.StepTo(1.2);
        Assert.False(element.IsActive);
        Assert.True(lamp.Enabled);
        // A range strictly between zero and full shows the shrink under way, while the effect and
        // the object have already gone off without any fade.
        Assert.InRange(lamp.Range, 0.01f, EditorRange - 0.01f);
        Assert.False(fx.IsPlaying);
        Assert.False(prop.ActiveSelf);

        _world.StepTo(20.0);
        Assert.False(lamp.Enabled);
        Assert.Equal(0f, lamp.Range);
        Assert.False(element.IsActive);
    }

    [Fact]
    public void On_and_off_times_of_zero_switch_the_group_every_frame()
    {
        Light lamp = Lamp(LightType.Point);
        ActivationBehavior element = Element(new[] { lamp }, ("_showTime", 0f), ("_hideTime", 0f));
        _world.Step(3);

        var states = new List<bool>();
        for (int i = 0; i < 6; i++)
        {
            _world.Step();
            states.Add(element.IsActive);
        }

        // Only neighbouring frames are compared, so it does not matter which state the first
        // sample catches. A wait of zero still lasts a frame, which gives one switch per frame.
        Assert.All(Enumerable.Range(1, 5), i => Assert.NotEqual(states[i - 1], states[i]));
    }

    [Fact]
    public void An_off_time_shorter_than_the_shrink_does_not_leave_the_shown_light_switched_off()
    {
        Light lamp = Lamp(LightType.Point);
        ActivationBehavior element = Element(new[] { lamp }, ("_showTime", 1f), ("_hideTime", 0.1f));

        // Hidden at about 1 s, shown again at about 1.1 s, before the 0.3 s shrink would have ended;
        // open again by about 1.9 s.
        _world.StepTo(2.0);

        // A shrink left running after the second switch would end at about 1.3 s and turn the
        // light off under the shown group. The next hide is due at about 2.1 s, so the group is
        // still on here.
        Assert.True(element.IsActive);
        Assert.True(lamp.Enabled);
        Assert.Equal(EditorRange, lamp.Range, 4);
    }

    [Fact]
    public void An_element_with_nothing_to_switch_runs_its_times_without_failing()
    {
        ActivationBehavior element = Element(Array.Empty<Light>(), ("_showTime", 0f), ("_hideTime", 0f));

        _world.StepTo(1.0);

        // The real check is that stepping does not throw with an empty light list and no effects
        // or objects set.
        Assert.False(element.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Deactivating_the_element_ends_its_loop_for_good()
    {
        Light lamp = Lamp(LightType.Point);
        ActivationBehavior element = Element(new[] { lamp }, ("_showTime", 1f), ("_hideTime", 1f));
        _world.StepTo(0.5);

        // Switched off at 0.5 s, before the first hide due at 1 s, so the group is still on. A
        // loop that began again at 0.8 s would hide at about 1.8, 3.8 and 5.8 s and be caught off
        // at 6 s.
        element.SceneObject.SetActive(false);
        _world.StepTo(0.8);
        element.SceneObject.SetActive(true);
        _world.StepTo(6.0);

        Assert.True(element.IsActive);
        Assert.True(lamp.Enabled);
    }
}
