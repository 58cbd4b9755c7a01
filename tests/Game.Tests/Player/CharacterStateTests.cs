/*
 * Drives the shipped character through its size stages by setting the melting manager's size
 * directly, then checks which stage shows, what a change pops or drops, and where the stage ranges
 * come from. Each test starts its own ShippedGame; Inside turns a stage index and a fraction into
 * a size, and StageName and ActiveStages compare the outcome by name. OnTouchStart comes before
 * the size changes that should move a stage, because until then they leave the stage alone.
 * Settings read at start-up go into BeforeGameManager, ahead of Start.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Flow;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Player;

// The shipped character's three stages, smallest first; sizes are placed inside their ranges.
[Collection(GameStatics.Name)]
public sealed class CharacterStateTests
{
    [Fact]
    public void After_the_reset_the_largest_stage_shows_and_the_menu_ignores_size_changes()
    {
        using ShippedGame scene = new ShippedGame().Start();

        // The size belongs to stage 0, but nothing has touched the screen yet, so stage 2 must
        // stay.
        scene.Melting.SetSizeValue(Inside(scene, 0, 0.2f));

        Assert.Equal(2, scene.States.CharacterStateIndex);
        Assert.Equal([StageName(scene, 2)], ActiveStages(scene));
    }

    [Fact]
    public void A_size_that_jumps_over_two_stages_moves_one_stage_and_the_next_change_moves_on()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.Player.OnTouchStart();

        // The character starts at stage 2 and this size lies in the range of stage 0, so a single
        // change gets only as far as stage 1.
        scene.Melting.SetSizeValue(Inside(scene, 0, 0.5f));
        Assert.Equal(1, scene.States.CharacterStateIndex);
        Assert.Equal([StageName(scene, 1)], ActiveStages(scene));

        // Still inside the range of stage 0, but a new value, which is what carries the stage on
        // from 1 to 0.
        scene.Melting.SetSizeValue(Inside(scene, 0, 0.45f));
        Assert.Equal(0, scene.States.CharacterStateIndex);
        Assert.Equal([StageName(scene, 0)], ActiveStages(scene));
    }

    [Fact]
    public void Growing_out_of_a_stage_with_a_delay_pops_its_objects_and_shows_the_next_stage_after_the_delay()
    {
        using ShippedGame scene = new ShippedGame().Start();
        scene.Player.OnTouchStart();
        // Brings the character from large to medium before the delay is set, so that medium is the
        // stage being left later on.
        scene.Melting.SetSizeValue(Inside(scene, 1, 0.5f));
        CharacterState medium = scene.States.CharacterStates[1];
        medium.DisappearingDelay = 0.5f;
        SceneObject popping = scene.Engine.CreateObject("Pop", medium.Transform);
        // Starts switched off, so finding it active after the change proves that the change
        // switched it on.
        popping.SetActive(false);
        medium.PoppingObjectsOnDisappear = [popping.Transform];

        scene.Melting.SetSizeValue(Inside(scene, 2, 0.3f));

        // The index moves at once, while the objects on show stay those of the old stage until the
        // delay has run out.
        Assert.Equal(2, scene.States.CharacterStateIndex);
        Assert.Equal([medium.Name], ActiveStages(scene));
        Assert.True(popping.ActiveSelf);
        // Half of the 0.5 s delay: the popping object must be partway through its scaling, neither
        // full size nor gone.
        scene.Seconds(0.25);
        Assert.InRange(popping.Transform.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal([medium.Name], ActiveStages(scene));
        // 0.25 + 0.3 = 0.55 s in total, just past the 0.5 s delay.
        scene.Seconds(0.3);
        Assert.Equal([StageName(scene, 2)], ActiveStages(scene));
        Assert.False(popping.ActiveSelf);
    }

    [Fact]
    public void Shrinking_into_a_stage_during_the_level_drops_its_parts_and_the_reset_removes_them()
    {
        using ShippedGame scene = new ShippedGame().Start();
        CharacterState medium = scene.States.CharacterStates[1];
        SceneObject spawn = scene.Engine.CreateObject("Spawn", medium.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        medium.DroppedObjectsOnAppear = [new ObjectTemplate("Part", (e, p) =>
        {
            SceneObject part = e.CreateObject("Part", p);
            part.AddComponent<Snowdrift.Platform.Physics.PhysicsBody>();
            part.AddComponent<Snowdrift.Platform.Physics.SphereCollider>().Radius = 0.1f;
            return part;
        })];
        medium.DroppedObjectSpawnPoints = [spawn.Transform];
        scene.Player.OnTouchStart();

        scene.Melting.SetSizeValue(Inside(scene, 1, 0.5f));

        SceneObject dropped = Assert.Single(medium.BehaviorSpawnedObjects);
        // A dropped part has no parent, so it stays in the world instead of travelling with the
        // character.
        Assert.Null(dropped.Transform.Parent);
        // At its spawn point, moved out to the side of the figure (the middle line goes right).
        Vector3 expected = spawn.Transform.Position + (scene.Player.Transform.Right * CharacterState.DropSideStart);
        Assert.True(Vector3.Distance(expected, dropped.Transform.Position) < 1e-4f, $"The part starts at {dropped.Transform.Position}, not {expected}.");
        scene.Flow.Reset();
        // The removal is checked only after a further frame has run.
        scene.Step1();
        Assert.True(dropped.IsDestroyed);
        Assert.Empty(medium.BehaviorSpawnedObjects);
    }

    [Fact]
    public void Parts_dropped_into_the_smallest_stage_land_clear_of_the_character_then_shrink_away_until_the_reset()
    {
        using ShippedGame scene = new ShippedGame().Start();
        CharacterState smallest = scene.States.CharacterStates[0];
        scene.Player.OnTouchStart();
        // Goes through stage 1 first, as one change moves a single stage; the next change then
        // enters the smallest.
        scene.Melting.SetSizeValue(Inside(scene, 1, 0.5f));

        scene.Melting.SetSizeValue(Inside(scene, 0, 0.5f));
        // Copied to an array so that the same parts can still be checked after the reset, which
        // empties a stage's list.
        SceneObject[] parts = smallest.BehaviorSpawnedObjects.ToArray();
        // Without this, the Assert.All checks below would pass on an empty array.
        Assert.NotEmpty(parts);
        Vector3[] sizes = parts.Select(p => p.Transform.LocalScale).ToArray();

        scene.Seconds(0.8);
        Vector3 figure = scene.Player.Transform.Position;
        foreach (SceneObject part in parts)
        {
            Vector3 offset = part.Transform.Position - figure;
            // Only the distance along the ground counts; the height of a part is left out.
            float across = new Vector2(offset.X, offset.Z).Length();
            Assert.True(across > 0.9f, $"{part.Name} lies {across:0.00} m from the character, over it.");
            Assert.True(part.ActiveSelf, $"{part.Name} is gone before it could be seen falling.");
        }
        // After 0.8 s the parts have their full size: the shrinking must not have begun.
        Assert.Equal(sizes, parts.Select(p => p.Transform.LocalScale).ToArray());

        // Comes on top of the 0.8 s already run, so both the lingering and the fading are over.
        scene.Seconds(CharacterState.DropLingerSeconds + CharacterState.DropFadeSeconds);
        Assert.All(parts, part =>
        {
            // A faded part is only switched off and keeps its place in the stage's list;
            // destroying it is left to the reset.
            Assert.False(part.IsDestroyed);
            Assert.False(part.ActiveSelf);
        });
        Assert.Equal(parts, smallest.BehaviorSpawnedObjects);

        scene.Flow.Reset();
        scene.Step1();
        Assert.All(parts, part => Assert.True(part.IsDestroyed));
    }

    [Fact]
    public void Past_the_finish_line_changes_are_immediate_and_drop_nothing()
    {
        using ShippedGame scene = new ShippedGame().Start();
        CharacterState large = scene.States.CharacterStates[2];
        large.DroppedObjectsOnAppear = [new ObjectTemplate("Part", (e, p) => e.CreateObject("Part", p))];
        large.DroppedObjectSpawnPoints = [large.Transform];
        // Inside the level this delay would hold medium on show for half a second when growing to
        // large.
        scene.States.CharacterStates[1].DisappearingDelay = 0.5f;
        // Stops the melting after the finish line, so the size changes only where the test sets
        // it.
        scene.Melting.EndLevelMeltingSpeed = 0f;
        scene.TouchAndRun();
        scene.RunUntil(GameStep.EndLevel);

        scene.Melting.SetSizeValue(Inside(scene, 1, 0.5f));
        Assert.Equal([StageName(scene, 1)], ActiveStages(scene));
        scene.Melting.SetSizeValue(Inside(scene, 2, 0.3f));

        // No frame has run since the size was set, so the 0.5 s delay was skipped.
        Assert.Equal([large.Name], ActiveStages(scene));
        Assert.Empty(large.BehaviorSpawnedObjects);
    }

    [Fact]
    public void The_stage_blend_and_height_follow_the_size_inside_the_range()
    {
        using ShippedGame scene = new ShippedGame().Start();
        CharacterState medium = scene.States.CharacterStates[1];
        // One triangle with a blend shape that moves no vertex is enough, since only the weight is
        // read.
        var mesh = new Snowdrift.Platform.Rendering.Mesh("Body") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ], Triangles = [0, 1, 2] };
        mesh.BlendShapes.Add(new Snowdrift.Platform.Rendering.BlendShape("Melt", [Vector3.Zero, Vector3.Zero, Vector3.Zero]));
        var renderer = medium.SceneObject.AddComponent<Snowdrift.Platform.Rendering.SkinnedMeshRenderer>();
        renderer.SharedMesh = mesh;
        medium.Mesh = renderer;
        medium.BlendShapeMax = 80f;
        medium.HeightRange = new Vector2(0.2f, 0.6f);
        scene.Player.OnTouchStart();

        scene.Melting.SetSizeValue(Inside(scene, 1, 0.2f));

        // The weight falls as the size grows: at 0.2 of the range it is 80 * (1 - 0.2) = 64. The
        // height rises with the size: 0.2 + 0.2 * (0.6 - 0.2) = 0.28.
        Assert.Equal(64f, renderer.GetBlendShapeWeight(0), 3);
        Assert.Equal(0.28f, medium.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void The_stages_take_their_ranges_from_the_melting_manager_s_thresholds_and_maximum()
    {
        // Not started yet: the thresholds must be in place before the start hands each stage its
        // range.
        using var scene = new ShippedGame();
        scene.BeforeGameManager = graph =>
        {
            MeltingManager melting = graph.Engine.FindFirst<MeltingManager>(includeInactive: true)!;
            melting.StageSizeThresholds = [0.3f, 0.9f];
            melting.MaxSizeValue = 2f;
        };
        scene.Start();

        // Two thresholds cut 0 to the maximum into three ranges, each beginning where the one
        // before ends.
        Assert.Equal([new Vector2(0f, 0.3f), new Vector2(0.3f, 0.9f), new Vector2(0.9f, 2f)], scene.States.CharacterStates.Select(s => s.SizeValueRange));
        scene.Player.OnTouchStart();
        scene.Melting.SetSizeValue(0.85f);
        Assert.Equal(1, scene.States.CharacterStateIndex);
        scene.Melting.SetSizeValue(0.95f);
        Assert.Equal(2, scene.States.CharacterStateIndex);
    }

    [Fact]
    public void Thresholds_that_do_not_make_one_range_per_stage_fail_the_start_with_a_clear_message()
    {
        using var scene = new ShippedGame();
        scene.BeforeGameManager = graph => graph.Engine.FindFirst<MeltingManager>(includeInactive: true)!.StageSizeThresholds = [0.5f];
        // The start is expected to log an error, which the host would otherwise turn into a test
        // failure.
        scene.Host.FailOnLoggedError = false;

        scene.Start();

        Assert.Contains(scene.Host.LogLines.Messages, m => m.Contains("has 1 stage thresholds, which make 2 stages, not 3", StringComparison.Ordinal));
    }

    [Fact]
    public void The_current_stage_hears_the_player_run_through_its_behaviour()
    {
        using ShippedGame scene = new ShippedGame().Start();
        // The largest stage is the current one after the start, so its behaviour is the one that
        // should be called.
        CharacterState large = scene.States.CharacterStates[2];
        CountingBehavior behavior = large.SceneObject.AddComponent<CountingBehavior>();
        large.ContextualBehavior = behavior;

        scene.TouchAndRun();
        scene.Frames(3);
        scene.Player.StopPlayer();

        // One Move for each of the three frames; the exact list also rules out repeated starts or
        // stops.
        Assert.Equal(["StartMoving", "Move", "Move", "Move", "StopMoving"], behavior.Calls);
    }

    private static string StageName(ShippedGame scene, int index) => scene.States.CharacterStates[index].Name;

    // The size a fraction t of the way through a stage's range.
    private static float Inside(ShippedGame scene, int index, float t)
    {
        // With a range of 0.3 to 0.9, t = 0.5 gives 0.3 + 0.5 * 0.6 = 0.6; t = 0 and t = 1 give
        // the two ends.
        Vector2 range = scene.States.CharacterStates[index].SizeValueRange;
        return range.X + (t * (range.Y - range.X));
    }

    /// <summary>
    /// Returns every active stage, so a comparison with one name also fails when two stages show at
    /// once or none does.
    /// </summary>
    private static string[] ActiveStages(ShippedGame scene) =>
        scene.States.CharacterStates.Where(s => s.SceneObject.ActiveSelf).Select(s => s.Name).ToArray();

    /// <summary>
    /// Records the calls in the order they arrive, so a test can check both their order and their
    /// number.
    /// </summary>
    private sealed class CountingBehavior : ContextualBehavior
    {
        public List<string> Calls { get; } = new();

        public override void StartMoving() => Calls.Add("StartMoving");

        public override void StopMoving() => Calls.Add("StopMoving");

        public override void Move() => Calls.Add("Move");
    }
}
