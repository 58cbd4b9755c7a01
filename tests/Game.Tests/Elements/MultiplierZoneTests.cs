/*
 * Builds rows of EndLevelMultiplierZone objects by hand in an ElementWorld and checks their
 * numbers, snow patches, gate effects and final blink. MakeZone wires one zone with its ground,
 * label, portal and snow patch and returns them in a Zone record, so tests can look at the parts
 * the component acts on. MakeRow puts several zones under one parent, where their order decides
 * their numbers. Tests step the world at least once before they read results or touch a gate, so
 * the zones have started.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class MultiplierZoneTests : IDisposable
{
    /// <summary>
    /// Three different channels, none of them 1, so the ground colour can't be mistaken for the
    /// blink's white.
    /// </summary>
    private static readonly Color Base = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// The blink's steps differ by only 0.01 s, so the frames are much shorter than that. 1/256 is
    /// also exact in binary, so summing frames adds no rounding drift.
    /// </summary>
    private readonly ElementWorld _world = new(frameTime: 1.0 / 256.0);

    public void Dispose() => _world.Dispose();

    private sealed record Zone(EndLevelMultiplierZone Component, MeshRenderer Ground, TextMesh Label, Portal Portal, SnowPickupGenerator Patch, Material Shared);

    /// <summary>
    /// Fields given by the caller are applied on top of a default wiring without snow. Zones stand
    /// 10 units apart and their boxes are 1 deep, so a touch at one doesn't reach the next.
    /// </summary>
    private Zone MakeZone(Transform row, string name, int index, params (string, object?)[] fields)
    {
        SceneObject obj = _world.Object(name, new Vector3(0f, 0f, 30f + (index * 10f)), row);
        // Kept inactive while it is put together, and switched on only once portal, ground, label,
        // patch and fields are in place.
        obj.SetActive(false);
        ElementWorld.TriggerBox(obj, new Vector3(10f, 2f, 1f));
        var shared = new Material("ground") { Color = Base };
        // Two slots, so the blink test can tell whether all of the ground's materials change or
        // just the first.
        var ground = new MeshRenderer { SharedMaterials = new[] { shared, new Material("edge") { Color = Base } } };
        _world.Object("ground", default, obj.Transform).Attach(ground);
        var label = new TextMesh();
        ground.SceneObject.Attach(label);
        SceneObject gate = _world.Object("gate", default, obj.Transform);
        // The closing effect doesn't play by itself, so if it plays later the crossing started it.
        // The door effect plays from the start, so the crossing must be what stops it.
        var portal = new Portal { Text = new TextMesh(), CloseFx = new ParticleSystem { PlayOnAwake = false }, DoorFx1 = new ParticleSystem() };
        gate.Attach(portal.Text);
        _world.Object("close", default, gate.Transform).Attach(portal.CloseFx);
        _world.Object("door", default, gate.Transform).Attach(portal.DoorFx1);
        gate.Attach(portal);
        SceneObject patchObj = _world.Object("snow", default, obj.Transform);
        // The heights 0.3 and 0.1 are unlike the drawn values, so a test can see that only x and z
        // are changed.
        patchObj.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        patchObj.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        // A patch of scale 1 spans 10 units, as the zones' snow ranges expect.
        patchObj.Attach(new MeshFilter { Mesh = MeshPrimitives.Plane(10f, 10f, 2) });
        patchObj.Attach(new MeshRenderer { SharedMaterials = new[] { new Material("snow") } });
        var patch = new SnowPickupGenerator();
        patchObj.Attach(patch);
        var all = new List<(string, object?)>
        {
            ("_portal", portal), ("_groundMesh", ground), ("_groundTxt", label), ("_snowChunk", patch), ("_hasSnow", false),
        };
        // Added after the defaults, so a caller's _hasSnow of true takes the place of the false
        // above it.
        all.AddRange(fields);
        var zone = new EndLevelMultiplierZone();
        ElementWorld.Add(obj, zone, all.ToArray());
        obj.SetActive(true);
        return new Zone(zone, ground, label, portal, patch, shared);
    }

    private List<Zone> MakeRow(int count)
    {
        Transform row = _world.Object("run").Transform;
        // Out of alphabetical order on purpose: sorting by name would number the first zone x5.
        // Past five zones the names repeat.
        string[] names = { "zone E", "zone A", "zone D", "zone B", "zone C" };
        return Enumerable.Range(0, count).Select(i => MakeZone(row, names[i % names.Length], i)).ToList();
    }

    [Fact]
    public void Five_zones_show_x1_to_x5_on_ground_and_gate_in_sibling_order_whatever_their_names()
    {
        List<Zone> zones = MakeRow(5);

        _world.Step();

        Assert.Equal(new[] { "x1", "x2", "x3", "x4", "x5" }, zones.Select(z => z.Label.Text));
        Assert.Equal(new[] { "x1", "x2", "x3", "x4", "x5" }, zones.Select(z => z.Portal.Text!.Text));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, zones.Select(z => z.Component.MultiplierValue));
    }

    /// <summary>
    /// Chances of 0 and 1 make the random draw certain, so the cases can't fail by luck. The last
    /// one shows that _hasSnow set to false outweighs a chance of 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, false)]
    [InlineData(true, 1f, true)]
    [InlineData(false, 1f, false)]
    public void A_snow_patch_shows_as_often_as_its_chance_says(bool hasSnow, float chance, bool shown)
    {
        var row = _world.Object("run").Transform;
        // Twenty zones make twenty draws, so a chance that was ignored or only roughly applied
        // would almost surely show up in one of them.
        var zones = Enumerable.Range(0, 20).Select(i => MakeZone(row, $"zone{i}", i, ("_hasSnow", hasSnow), ("_snowChance", chance))).ToList();

        _world.Step();

        Assert.All(zones, z => Assert.Equal(shown, z.Patch.SceneObject.ActiveSelf));
    }

    [Theory]
    // A scale of 0.2 to 0.4 keeps the patch 1 to 2 units inside an area from -5 to 5.
    [InlineData(0.2f, 0.4f, -5f, 5f)]
    // A scale of 2 asks for margins of 10 in an area 4 wide: the range is inverted, the draw still lands between its ends.
    [InlineData(2f, 2f, 0f, 4f)]
    public void A_shown_patch_gets_a_random_scale_and_a_position_inside_its_area(float scaleMin, float scaleMax, float positionMin, float positionMax)
    {
        var row = _world.Object("run").Transform;
        Zone zone = MakeZone(row, "zone", 0, ("_hasSnow", true), ("_snowChance", 1f),
            ("_snowScaleMin", new Vector2(scaleMin)), ("_snowScaleMax", new Vector2(scaleMax)),
            ("_snowPositionMin", new Vector2(positionMin)), ("_snowPositionMax", new Vector2(positionMax)));

        _world.Step();

        Transform patch = zone.Patch.Transform;
        Assert.InRange(patch.LocalScale.X, scaleMin, scaleMax);
        Assert.InRange(patch.LocalScale.Z, scaleMin, scaleMax);
        Assert.Equal(0.3f, patch.LocalScale.Y);
        Assert.Equal(0.1f, patch.LocalPosition.Y);
        // X and z are checked as pairs, since the margin on an axis depends on the scale drawn for
        // that same axis.
        foreach ((float p, float s) in new[] { (patch.LocalPosition.X, patch.LocalScale.X), (patch.LocalPosition.Z, patch.LocalScale.Z) })
        {
            // Half the patch's width is 5 times its scale. At scale 0.3 in an area from -5 to 5
            // the centre may lie from -3.5 to 3.5. At scale 2 in 0 to 4 the ends are 10 and -6, so
            // they are put in order before the check.
            float a = positionMin + (5f * s);
            float b = positionMax - (5f * s);
            Assert.InRange(p, MathF.Min(a, b), MathF.Max(a, b));
        }
    }

    [Fact]
    public void Crossing_a_gate_bursts_it_and_without_a_running_game_reports_nowhere()
    {
        List<Zone> zones = MakeRow(2);
        SceneObject player = _world.Mover("Player");
        _world.Step();
        // Shows that the door effects were running before the touch; without this, their stopping
        // would prove nothing.
        Assert.All(zones, z => Assert.True(z.Portal.DoorFx1!.IsPlaying));

        // No game is running in this world, so the crossing has nobody to report its multiplier
        // to. It must still play the gate's effects, and only for the gate touched.
        _world.Touch(player, zones[0].Component.Transform.Position);

        Assert.True(zones[0].Portal.CloseFx!.IsPlaying);
        Assert.False(zones[0].Portal.DoorFx1!.IsPlaying);
        Assert.True(zones[1].Portal.DoorFx1!.IsPlaying);
    }

    [Fact]
    public void A_collider_not_tagged_Player_crosses_nothing()
    {
        List<Zone> zones = MakeRow(1);
        // The same kind of moving object as in the crossing test, with another tag, so only the
        // tag can explain why the effects don't change.
        SceneObject prop = _world.Mover("Pickup");
        _world.Step();

        _world.Touch(prop, zones[0].Component.Transform.Position);

        Assert.False(zones[0].Portal.CloseFx!.IsPlaying);
        Assert.True(zones[0].Portal.DoorFx1!.IsPlaying);
    }

    [Fact]
    public void The_final_blink_alternates_white_and_the_ground_colour_six_times_in_0_81_s_and_ends_on_the_ground_colour()
    {
        Zone zone = MakeRow(3)[2];
        _world.Step();
        // The world has already stepped, so sample times count from here and not from zero.
        double start = _world.Time;

        zone.Component.DoFinalMultiplierAnim();
        var samples = new List<(double, Color, Color)>();
        // Steps of 0.16, 0.15, 0.14, 0.13, 0.12 and 0.11 s: changes at 0.16, 0.31, 0.45, 0.58, 0.70, 0.81.
        foreach (double t in new[] { 0.0, 0.08, 0.23, 0.38, 0.51, 0.64, 0.755, 1.0 })
        {
            // Samples lie between the changes, not on them: 0.23 is between 0.16 and 0.31. A frame
            // of lateness then can't alter a colour. The sample at 0.0 shows that the first white
            // comes at once.
            _world.StepTo(start + t);
            samples.Add((t, zone.Ground.MaterialSlots[0]!.Color, zone.Ground.MaterialSlots[1]!.Color));
        }

        Color w = Color.White;
        Assert.Equal(
            new[] { (0.0, w, w), (0.08, w, w), (0.23, Base, Base), (0.38, w, w), (0.51, Base, Base), (0.64, w, w), (0.755, Base, Base), (1.0, Base, Base) },
            samples);
        // The blink paints the zone's own copies, not the shared material.
        Assert.Equal(Base, zone.Shared.Color);
    }
}
