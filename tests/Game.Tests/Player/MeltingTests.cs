/*
 * Checks how lamps melt the character, what happens at its death size and past the finish line,
 * how the halo warns of it, and that melting frames allocate nothing. Most tests go through
 * Standing, which adds lamps to the first level, starts the game and touches without dragging, so
 * the character stays at the origin and distances and angles can be worked out by hand. Frames are
 * then stepped and the size is compared with the melting rate.
 */
using System.Numerics;
using Snowdrift.Game.Flow;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.UI;

namespace Snowdrift.Tests.Game.Player;

[Collection(GameStatics.Name)]
public sealed class MeltingTests
{
    // The character stands at the origin; every lamp is placed relative to it.
    private static readonly Dictionary<string, Action<SceneObject>> s_lamps = new()
    {
        ["point lamp at exactly its range - 0.4"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 5.4f),
        ["point lamp just farther"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 5.39f),
        ["spot lamp of 9 degrees straight above"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Spot, new Vector3(0f, 5f, 0f), 10f, 9f, Tilted(0f)),
        ["spot lamp of 60 degrees, 24 degrees off its axis"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Spot, new Vector3(0f, 5f, 0f), 10f, 60f, Tilted(24f)),
        ["spot lamp of 60 degrees, 26 degrees off its axis"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Spot, new Vector3(0f, 5f, 0f), 10f, 60f, Tilted(26f)),
        ["spot lamp out of range"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Spot, new Vector3(0f, 5f, 0f), 4.9f, 60f, Tilted(0f)),
        ["obstacle on the obstacle layer between"] = l =>
        {
            // The lamp is 5 m from the origin, and the wall's centre (0, 1.5, 2) is the midpoint
            // of that line, so the box blocks it squarely.
            ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f);
            ShippedGame.Box(l, "Wall", new Vector3(0f, 1.5f, 2f), Vector3.One, "Obstacle");
        },
        ["collider on another layer between"] = l =>
        {
            // The same placing as the obstacle case; only the layer differs, so the layer alone
            // decides the result.
            ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f);
            ShippedGame.Box(l, "Wall", new Vector3(0f, 1.5f, 2f), Vector3.One, "Default");
        },
        ["switched-off lamp"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f).Enabled = false,
        ["lamp on an object inactive at the reset"] = l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f).SceneObject.SetActive(false),
        ["directional light"] = l => ShippedGame.Lamp(l, "Sun", LightType.Directional, new Vector3(0f, 3f, 4f), 10f),
    };

    /// <summary>
    /// Each name must match a key of s_lamps exactly, or the lookup in the test throws. The point
    /// lamps stand at (0, 3, 4), 5 m from the origin: a range of 5.4 less 0.4 just reaches it,
    /// while 5.39 less 0.4 stops at 4.99. The spot lamps hang 5 m up, so a range of 4.9 falls
    /// short, and a cone of 60 degrees separates 24 from 26 degrees off the axis.
    /// </summary>
    public static TheoryData<string, bool> Lamps => new()
    {
        { "point lamp at exactly its range - 0.4", true },
        { "point lamp just farther", false },
        { "spot lamp of 9 degrees straight above", false },
        { "spot lamp of 60 degrees, 24 degrees off its axis", true },
        { "spot lamp of 60 degrees, 26 degrees off its axis", false },
        { "spot lamp out of range", false },
        { "obstacle on the obstacle layer between", false },
        { "collider on another layer between", true },
        { "switched-off lamp", false },
        { "lamp on an object inactive at the reset", false },
        { "directional light", false },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void A_lamp_melts_the_standing_character_only_when_it_reaches_it(string lamp, bool melts)
    {
        using ShippedGame scene = Standing(s_lamps[lamp]);
        // The lamp distances and angles hold only while the character is exactly at the origin.
        Assert.Equal(Vector3.Zero, scene.Player.Transform.Position);

        scene.Step1();
        if (lamp.Contains("inactive", StringComparison.Ordinal))
        {
            // Switched on after the reset, it is still not one of the level's lamps.
            scene.Levels.LevelTransform!.Find("Lamp")!.SceneObject.SetActive(true);
            // A second frame gives the lamp that was just switched on its chance to melt; the size
            // must still be untouched.
            scene.Step1();
        }

        float expected = scene.Melting.InitSizeValue - (melts ? OneFrameOfMelting(scene) : 0f);
        Assert.Equal(expected, scene.Melting.SizeValue, 5);
        Assert.Equal(melts, scene.Melting.IsMelting);
    }

    [Fact]
    public void Two_lamps_on_the_character_in_one_frame_melt_it_once()
    {
        using ShippedGame scene = Standing(l =>
        {
            // Either lamp would reach the character alone: the spot points straight down at it
            // from 5 m, and the point lamp is 5 m away with a range of 10.
            ShippedGame.Lamp(l, "Spot", LightType.Spot, new Vector3(0f, 5f, 0f), 10f, 60f, Tilted(0f));
            ShippedGame.Lamp(l, "Point", LightType.Point, new Vector3(0f, 3f, 4f), 10f);
        });

        scene.Step1();

        // One frame's loss, not two: lamps do not add up.
        Assert.Equal(scene.Melting.InitSizeValue - OneFrameOfMelting(scene), scene.Melting.SizeValue, 5);
    }

    [Fact]
    public void Melting_down_to_the_death_size_loses_once_and_the_size_shrinks_to_zero_with_its_listeners()
    {
        using ShippedGame scene = Standing(l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f));
        var sizes = new List<float>();
        scene.Melting.OnSizeValueChanged += sizes.Add;

        scene.RunUntil(GameStep.EndScreen, 3);
        // The run ends in the frame that takes the size to the death size, so it is at most one
        // small step below 0.2 here.
        Assert.InRange(scene.Melting.SizeValue, 0.19f, 0.2f);
        // Time for the rest of the size to shrink to zero after the loss.
        scene.Seconds(0.6);

        Assert.Equal(0f, scene.Melting.SizeValue);
        // Listeners must hear the final zero too, not just the sizes on the way down.
        Assert.Equal(0f, sizes[^1]);
        Assert.Equal(0.2f, scene.Melting.DeathPuddle!.LocalScale.X, 4);
        // The size goes on falling after the loss, yet the loss may be reported only once.
        Assert.Single(scene.Analytics.Reports, r => r.StartsWith("finished lost", StringComparison.Ordinal));
        Assert.Equal(0, scene.States.CharacterStateIndex);
    }

    [Fact]
    public void After_the_finish_line_the_size_melts_without_light_down_to_the_death_size_only()
    {
        using var scene = new ShippedGame();
        scene.Start();
        // Raised so that the size reaches its floor early and the run is not ended by it.
        scene.Melting.DeathSizeValue = 0.5f;
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);
        scene.Seconds(3);

        // With the death size above 0.2, the run can only end at the last zone.
        Assert.Equal(GameStep.EndLevel, scene.Step);
        // Three seconds on, the size rests at the floor, having overshot it by no more than 0.01.
        Assert.InRange(scene.Melting.SizeValue, 0.49f, 0.5f);
        Assert.False(scene.Melting.IsMelting);
    }

    [Fact]
    public void The_shipped_halo_follows_the_size_as_the_character_nears_its_death_size_and_clears_at_the_finish()
    {
        using ShippedGame scene = Standing(l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f));
        Graphic halo = scene.Melting.DeathHaloFeedback!;
        Assert.Equal(0f, halo.Opacity);
        // At full size the halo is hidden by its opacity alone; the graphic itself stays switched
        // on.
        Assert.True(halo.IsActiveAndEnabled);

        Assert.True(scene.Until(() => scene.Melting.SizeValue < scene.Melting.DeathSizeValue + 0.1f, 3), "The character never neared its death size.");

        // The curve is read at the size itself, not at the distance left to the death size.
        Assert.Equal(scene.Melting.DeathHaloFeedbackForceCurve!.Evaluate(scene.Melting.SizeValue), halo.Opacity, 4);
        Assert.True(halo.Opacity > 0.5f, $"The halo's opacity is {halo.Opacity} near the death size.");
        // Called directly, while the character is still near its death size, so the cleared halo
        // can only come from this call.
        scene.Melting.DoEndLevel();
        Assert.Equal(0f, halo.Opacity);
    }

    /// <summary>A started level with the character standing at the origin (touched, not dragged).</summary>
    [Fact]
    public void Frames_spent_melting_in_light_allocate_nothing()
    {
        using ShippedGame scene = Standing(l => ShippedGame.Lamp(l, "Lamp", LightType.Point, new Vector3(0f, 3f, 4f), 10f));
        // Gets the melting under way before any frame is measured.
        scene.Frames(2);
        Assert.True(scene.Melting.IsMelting);
        int stage = scene.States.CharacterStateIndex;

        // Up to the next stage down, whose looks change (and drop what the bigger stage wore).
        long bytes = 0;
        int frames = 0;
        while (frames < 600)
        {
            scene.Step1();
            if (scene.States.CharacterStateIndex != stage || scene.Step != GameStep.InGame)
            {
                // Leaves before this frame's bytes are added, so the cost of a stage change or of
                // the run ending is not counted.
                break;
            }
            // Frames with Built set are left out of both the byte total and the frame count.
            if (!scene.Engine.FrameStages.Built)
            {
                bytes += scene.Engine.FrameStages.TotalBytes;
                frames++;
            }
        }

        // A total of zero bytes means little unless enough frames were measured.
        Assert.True(frames > 20, $"only {frames} frames of melting");
        Assert.True(bytes == 0, $"{frames} frames of melting allocated {bytes} B");
    }

    /// <summary>
    /// The lamps must be registered before Start, which builds the level. The two checks make sure
    /// that play has begun and the character is not running away from the lamps. The caller
    /// disposes the returned scene.
    /// </summary>
    private static ShippedGame Standing(Action<SceneObject> lamps)
    {
        var scene = new ShippedGame();
        scene.LevelExtras[0] = lamps;
        scene.Start();
        scene.Player.OnTouchStart();
        Assert.Equal(GameStep.InGame, scene.Step);
        Assert.False(scene.Player.IsMoving);
        return scene;
    }

    /// <summary>
    /// The melting speed is per second and a step lasts 1/60 s, so a speed of 0.6 would take 0.01
    /// off the size per frame.
    /// </summary>
    private static float OneFrameOfMelting(ShippedGame scene) => scene.Melting.MeltingSpeed / 60f;

    // Down, turned about the world's x axis by the given angle.
    private static Vector3 Tilted(float degrees) => Vector3.Transform(-MathEx.Up, MathEx.AngleAxis(degrees, MathEx.Right));
}
