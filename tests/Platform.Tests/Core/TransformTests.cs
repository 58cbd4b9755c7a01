/*
 * Pins down the conventions of the scene's transforms and rotation helpers: which way the axes
 * turn, the order of Euler angles, parent and local spaces, sibling order and change stamps.
 * Objects are created through a headless host's engine and read back at once, without stepping a
 * frame, so the values must be up to date as soon as a property is set. Positions are compared
 * through Near, because rotations bring rounding errors.
 */
using System.Numerics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Compares the distance between the points, not each coordinate, and shows both when it fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_positive_yaw_turns_forward_towards_right()
    {
        Transform t = _host.Engine.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // At yaw 0 forward is +Z and right is +X. A quarter turn about Y takes +Z to +X and +X to
        // -Z.
        Near(new Vector3(1, 0, 0), t.Forward);
        Near(new Vector3(0, 0, -1), t.Right);
    }

    [Fact]
    public void A_positive_pitch_looks_down()
    {
        Transform t = _host.Engine.CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(30, 0, 0);
        // The sine of 30 degrees is 0.5, so forward dips to about -0.5; the limit leaves room for
        // rounding.
        Assert.True(t.Forward.Y < -0.49f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 10)]
    [InlineData(80, 170, 350)]
    [InlineData(300, 45, 200)]
    [InlineData(0, 359.5f, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Vector3 back = MathEx.ToEuler(MathEx.FromEuler(x, y, z));
        foreach (float a in new[] { back.X, back.Y, back.Z })
        {
            // The upper bound lies just below 360, so a full turn has to come back as 0.
            Assert.InRange(a, 0f, 359.9999f);
        }
        // Same rotation, whichever triple came back.
        float angle = MathEx.Angle(MathEx.FromEuler(x, y, z), MathEx.FromEuler(back));
        Assert.True(angle < 0.01f, $"({x},{y},{z}) read back as {back}");
        // Between 90 and 270 degrees of pitch another triple can come back for the same rotation:
        // (100, 0, 0) equals (80, 180, 180). The numbers themselves are compared only outside that
        // range.
        if (x < 90 || x > 270)
        {
            Near(new Vector3(x, y, z), back, 0.01f);
        }
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        Quaternion q = MathEx.FromEuler(30, 40, 50);
        // In a quaternion product the right-hand factor turns first, so this reads from right to
        // left as Z, then X, then Y.
        Quaternion manual = MathEx.AngleAxis(40, Vector3.UnitY) * MathEx.AngleAxis(30, Vector3.UnitX) * MathEx.AngleAxis(50, Vector3.UnitZ);
        Assert.True(MathEx.Angle(q, manual) < 0.01f);
    }

    [Fact]
    public void World_and_local_spaces_under_a_parent()
    {
        Transform parent = _host.Engine.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        Transform child = _host.Engine.CreateObject("c", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);
        // Scale, then rotation, then position: (0, 0, 1) doubles to (0, 0, 2), the yaw turns it to
        // (2, 0, 0), and the parent's position makes it (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(child.Position, parent.TransformPoint(child.LocalPosition));

        // To stay in place without a parent, the child has to take the parent's scale and position
        // into its own local values.
        child.SetParent(null, keepWorldPose: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        child.SetParent(parent, keepWorldPose: false);
        // The local values stayed, so the world pose follows the parent again.
        Near(parent.TransformPoint(child.LocalPosition), child.Position);
    }

    [Fact]
    public void Look_at_and_turning_about_a_point()
    {
        Transform t = _host.Engine.CreateObject("t").Transform;
        // A target straight behind needs a half turn, the case in which the turning axis is not
        // given by the two directions.
        t.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), t.Forward);

        // Undoes the LookAt, so the expected result comes from RotateAround alone. That call moves
        // the object around the point and also turns it by the same angle.
        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void Sibling_index_and_find_by_path()
    {
        Transform root = _host.Engine.CreateObject("root").Transform;
        Transform a = _host.Engine.CreateObject("a", root).Transform;
        Transform b = _host.Engine.CreateObject("b", root).Transform;
        _host.Engine.CreateObject("leaf", b);
        // Moving b to the front pushes a back by one, so the children read b, a although a was
        // created first.
        b.SiblingIndex = 0;
        Assert.Equal(new[] { b, a }, root.Children);
        // The path starts below the object searched from, so "root" is not part of it. A missing
        // step gives null, not an exception.
        Assert.NotNull(root.Find("b/leaf"));
        Assert.Null(root.Find("a/leaf"));
        // Making an object the child of its own child would close a loop in the tree, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void Moving_a_parent_moves_the_change_stamp_of_its_children()
    {
        Transform parent = _host.Engine.CreateObject("p").Transform;
        Transform child = _host.Engine.CreateObject("c", parent).Transform;
        long before = child.ChangeStamp;
        parent.Position = new Vector3(0, 1, 0);
        // Code that caches by stamp must see a change made higher up, though nothing was set on
        // the child. Only growth is promised, not by how much.
        Assert.True(child.ChangeStamp > before);
    }
}
