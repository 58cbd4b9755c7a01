/*
 * Checks the tweens that move, scale, turn, hop and shake a scene object's transform, in world and
 * in local space. A test poses objects in a fresh TweenWorld, starts a tween on a transform, steps
 * the world, and compares the pose with a value worked out by hand. Tests that look at a moment
 * part way use linear easing and steps of a sixteenth, so that elapsed time maps directly to
 * progress. Rotations are mostly compared by the angle between quaternions, since different Euler
 * angles can describe one pose.
 */
using System.Numerics;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Tests.Platform.Tweens;

public sealed class TransformTweenTests
{
    private const double Sixteenth = 0.0625;

    /// <summary>
    /// The order of the members matters: the one-axis test picks world position, local position or
    /// scale by comparing against PositionZ and ScaleX. A new member has to go inside its own
    /// group.
    /// </summary>
    public enum AxisTween
    {
        PositionX,
        PositionY,
        PositionZ,
        LocalPositionX,
        LocalPositionY,
        LocalPositionZ,
        ScaleX,
        ScaleY,
        ScaleZ,
    }

    [Theory]
    [InlineData(AxisTween.PositionX, 0)]
    [InlineData(AxisTween.PositionY, 1)]
    [InlineData(AxisTween.PositionZ, 2)]
    [InlineData(AxisTween.LocalPositionX, 0)]
    [InlineData(AxisTween.LocalPositionY, 1)]
    [InlineData(AxisTween.LocalPositionZ, 2)]
    [InlineData(AxisTween.ScaleX, 0)]
    [InlineData(AxisTween.ScaleY, 1)]
    [InlineData(AxisTween.ScaleZ, 2)]
    public void A_one_axis_tween_moves_its_axis_and_leaves_the_others_to_whoever_sets_them(AxisTween which, int axis)
    {
        var world = new TweenWorld();
        SceneObject parent = world.Make("Parent");
        // The offset parent keeps world and local positions apart: a local x of 7 would be a world
        // x of 107, so a tween working in the wrong space misses its end value.
        parent.Transform.Position = new Vector3(100f, 200f, 300f);
        SceneObject box = world.Make("Box", parent.Transform);
        Transform t = box.Transform;
        bool scale = which >= AxisTween.ScaleX;
        bool world_ = which <= AxisTween.PositionZ;
        Func<Vector3> read = scale ? () => t.LocalScale : world_ ? () => t.Position : () => t.LocalPosition;
        Action<Vector3> write = scale ? v => t.LocalScale = v : world_ ? v => t.Position = v : v => t.LocalPosition = v;
        Vector3 start = read();
        _ = which switch
        {
            AxisTween.PositionX => t.TweenPositionX(7f, 1f),
            AxisTween.PositionY => t.TweenPositionY(7f, 1f),
            AxisTween.PositionZ => t.TweenPositionZ(7f, 1f),
            AxisTween.LocalPositionX => t.TweenLocalPositionX(7f, 1f),
            AxisTween.LocalPositionY => t.TweenLocalPositionY(7f, 1f),
            AxisTween.LocalPositionZ => t.TweenLocalPositionZ(7f, 1f),
            AxisTween.ScaleX => t.TweenScaleX(7f, 1f),
            AxisTween.ScaleY => t.TweenScaleY(7f, 1f),
            _ => t.TweenScaleZ(7f, 1f),
        };

        // Sixteen steps last exactly the tween's 1 s. The push comes before the step, so the tween
        // writes its axis last and ends on 7, while the untouched axes gather sixteen pushes of 1.
        // Pushing after the step would leave the tweened axis at 8.
        for (int i = 0; i < 16; i++)
        {
            // Something else pushes the object along every axis meanwhile.
            write(read() + new Vector3(1f));
            world.Step(1, Sixteenth);
        }

        Vector3 end = read();
        for (int a = 0; a < 3; a++)
        {
            float expected = a == axis ? 7f : start[a] + 16f;
            Assert.Equal(expected, end[a], 3);
        }
    }

    [Fact]
    public void Position_scale_and_local_position_tweens_land_exactly_on_their_ends()
    {
        var world = new TweenWorld();
        SceneObject parent = world.Make("Parent");
        // A world position has to be converted through this scale of 2 to become a local one, so
        // it is compared with a small tolerance below. Scale and local position are stored as
        // given and must match exactly.
        parent.Transform.LocalScale = new Vector3(2f);
        SceneObject a = world.Make("A", parent.Transform);
        SceneObject b = world.Make("B", parent.Transform);
        a.Transform.TweenPosition(new Vector3(0.1f, 0.7f, -3.3f), 0.3f);
        a.Transform.TweenScale(new Vector3(0.2f, 1.3f, 0.7f), 0.3f);
        b.Transform.TweenLocalPosition(new Vector3(0.3f, -0.9f, 5.1f), 0.3f);

        world.Step(30);

        Assert.True(Vector3.Distance(new Vector3(0.1f, 0.7f, -3.3f), a.Transform.Position) < 1e-5f);
        Assert.Equal(new Vector3(0.2f, 1.3f, 0.7f), a.Transform.LocalScale);
        Assert.Equal(new Vector3(0.3f, -0.9f, 5.1f), b.Transform.LocalPosition);
    }

    /// <summary>
    /// Shortest goes to 270 backwards through -90, so half way is -45, read as 315. Beyond360
    /// travels the full signed angle: 270 passes 135, -180 passes -90 (read as 270), and 540 passes
    /// 270. By adds to the starting angle, which is zero here, so 270 also passes 135.
    /// </summary>
    [Theory]
    // From no rotation, half way (linear) through each mode.
    [InlineData(RotationMode.Shortest, 270f, 315f)]
    [InlineData(RotationMode.Shortest, 90f, 45f)]
    [InlineData(RotationMode.Beyond360, 270f, 135f)]
    [InlineData(RotationMode.Beyond360, -180f, 270f)]
    [InlineData(RotationMode.Beyond360, 540f, 270f)]
    [InlineData(RotationMode.By, 270f, 135f)]
    public void Rotation_modes_take_their_own_way_to_the_angle(RotationMode mode, float targetY, float halfWayY)
    {
        var world = new TweenWorld();
        SceneObject box = world.Make("Box");
        box.Transform.TweenLocalRotation(new Vector3(0f, targetY, 0f), 1f, mode).WithEase(Ease.Linear);

        world.Step(8, Sixteenth);
        Assert.Equal(halfWayY, MathEx.ToEuler(box.Transform.LocalRotation).Y, 2);

        world.Step(8, Sixteenth);
        // An angle between quaternions ignores whole turns, so a target of 540 matches a pose of
        // 180 and 270 matches -90.
        Assert.True(MathEx.Angle(MathEx.FromEuler(0f, targetY, 0f), box.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Turning_by_an_angle_starts_from_the_current_pose_and_incremental_loops_keep_turning()
    {
        // A roll of 180 degrees every 0.25 s, endlessly: the in-snow roll of a hopping character.
        var world = new TweenWorld();
        SceneObject model = world.Make("Model");
        model.Transform.LocalRotation = MathEx.FromEuler(0f, 90f, 0f);
        model.Transform.TweenLocalRotation(new Vector3(180f, 0f, 0f), 0.25f, RotationMode.By)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopKind.Incremental);

        world.Step(2, Sixteenth);
        // Two steps are half of a 0.25 s loop, so 90 of the 180 degrees. The turn stands on the
        // right of the product, which applies it about the model's own x axis; swapping the
        // factors would roll it about the parent's axis.
        Quaternion expected = MathEx.FromEuler(0f, 90f, 0f) * MathEx.FromEuler(90f, 0f, 0f);
        Assert.True(MathEx.Angle(expected, model.Transform.LocalRotation) < 0.01f);

        // 1.125 s: four and a half half-turns, so 810 degrees about its own x axis.
        world.Step(16, Sixteenth);
        // The expectation is built from the original pose and not from the previous one, because
        // the 810 degrees count from the start of the tween.
        expected = MathEx.FromEuler(0f, 90f, 0f) * MathEx.AngleAxis(810f, Vector3.UnitX);
        Assert.True(MathEx.Angle(expected, model.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void A_world_rotation_tween_under_a_turned_parent_reaches_the_world_angle()
    {
        var world = new TweenWorld();
        SceneObject parent = world.Make("Parent");
        parent.Transform.Rotation = MathEx.FromEuler(0f, 45f, 0f);
        SceneObject child = world.Make("Child", parent.Transform);
        // The target is a world angle, so under a parent turned by 45 degrees the child's local
        // rotation has to end at 135, not 180.
        child.Transform.TweenRotation(new Vector3(0f, 180f, 0f), 0.5f, RotationMode.Beyond360);

        world.Step(40);

        Assert.True(MathEx.Angle(MathEx.FromEuler(0f, 180f, 0f), child.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void A_jump_hops_the_given_height_the_given_number_of_times_and_lands_on_the_point()
    {
        var world = new TweenWorld();
        SceneObject coin = world.Make("Coin");
        coin.Transform.Position = new Vector3(0f, 1f, 0f);
        coin.Transform.TweenJump(new Vector3(4f, 1f, 8f), 2f, 2, 1f).WithEase(Ease.Linear);
        var positions = new List<Vector3>();

        for (int i = 0; i < 16; i++)
        {
            world.Step(1, Sixteenth);
            positions.Add(coin.Transform.Position);
        }

        // Tops of the two hops at a quarter and three quarters, on the ground half way.
        Assert.Equal(3f, positions[3].Y, 4);
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 4f), positions[7]) < 1e-4f);
        Assert.Equal(3f, positions[11].Y, 4);
        Assert.Equal(new Vector3(4f, 1f, 8f), positions[15]);
        Assert.True(positions.Max(p => p.Y) <= 3f + 1e-4f);
    }

    [Fact]
    public void A_local_jump_lands_on_its_local_point_under_a_moving_parent()
    {
        var world = new TweenWorld();
        SceneObject player = world.Make("Player");
        SceneObject coin = world.Make("Coin", player.Transform);
        coin.Transform.LocalPosition = new Vector3(3f, 0f, -2f);
        coin.Transform.TweenLocalJump(new Vector3(0f, 1f, 0f), 1f, 1, 0.3f);

        for (int i = 0; i < 30; i++)
        {
            // The parent moves before each step, so a jump that aimed at a fixed world point would
            // end with the wrong local position.
            player.Transform.Position += new Vector3(0f, 0f, 0.1f);
            world.Step();
        }

        Assert.Equal(new Vector3(0f, 1f, 0f), coin.Transform.LocalPosition);
    }

    [Fact]
    public void A_look_at_tween_turns_the_forward_onto_the_point()
    {
        var world = new TweenWorld();
        SceneObject guard = world.Make("Guard");
        guard.Transform.Position = new Vector3(1f, 0f, 1f);
        // From (1, 0, 1) the point lies straight along -Z, opposite to the resting forward of +Z.
        // A half turn has no single axis, so the test also checks Up: turning about x would reach
        // the same forward upside down.
        guard.Transform.TweenLookAt(new Vector3(1f, 0f, -9f), 0.3f);

        world.Step(30);

        Assert.True(Vector3.Distance(-Vector3.UnitZ, guard.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, guard.Transform.Up) < 1e-4f);
    }

    [Fact]
    public void A_rotation_shake_moves_the_pose_and_ends_exactly_where_it_started()
    {
        var world = new TweenWorld(seed: 7);
        SceneObject element = world.Make("Element");
        Quaternion start = MathEx.FromEuler(10f, 20f, 30f);
        element.Transform.LocalRotation = start;
        Tween shake = element.Transform.ShakeRotation(0.5f, 8f, 15, 30f, fade: false).WithEase(Ease.Linear);
        float largest = 0f;

        // The loop ends when the shake stops being active, so the poses compared afterwards come
        // from the finished tween.
        while (shake.IsActive)
        {
            world.Step();
            largest = MathF.Max(largest, MathEx.Angle(start, element.Transform.LocalRotation));
        }

        // A strength of 8 degrees on three axes at once can combine to about 8 * sqrt(3) = 13.86
        // degrees, hence the upper bound. The lower bound of 4 proves that the shake visibly
        // moved.
        Assert.InRange(largest, 4f, 8f * MathF.Sqrt(3f) + 0.01f);
        Assert.True(MathEx.Angle(start, element.Transform.LocalRotation) < 1e-3f);
        // A quaternion and its negative describe the same rotation, so the angle alone cannot tell
        // them apart. A dot product near +1 also requires the original sign.
        Assert.True(Quaternion.Dot(start, element.Transform.LocalRotation) > 1f - 1e-6f);
    }

    [Fact]
    public void A_per_axis_shake_moves_only_the_axes_it_is_given()
    {
        var world = new TweenWorld();
        SceneObject element = world.Make("Element");
        element.Transform.ShakeRotation(0.5f, new Vector3(0f, 0f, 8f), 15, 90f).WithEase(Ease.Linear);

        for (int i = 0; i < 29; i++)
        {
            world.Step();
            // A turn about z alone keeps the forward axis where it was.
            Assert.True(Vector3.Distance(Vector3.UnitZ, element.Transform.Forward) < 1e-5f);
        }
    }

    [Fact]
    public void A_shake_repeats_exactly_with_the_same_seed_and_differs_with_another()
    {
        // A new world per run means that nothing but the seed can differ between runs, and
        // recording 32 poses compares the whole path as well as the resting pose.
        static List<Quaternion> Run(int seed)
        {
            var world = new TweenWorld(seed);
            SceneObject element = world.Make("Element");
            element.Transform.ShakeRotation(0.5f, 8f, 15, 30f, fade: true);
            var poses = new List<Quaternion>();
            for (int i = 0; i < 32; i++)
            {
                world.Step();
                poses.Add(element.Transform.LocalRotation);
            }
            return poses;
        }

        Assert.Equal(Run(42), Run(42));
        Assert.NotEqual(Run(42), Run(43));
    }
}
