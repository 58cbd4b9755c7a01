/*
 * Checks a jointed figure that begins kinematic with its colliders off and is later switched to
 * dynamic, as for a death. Figure builds a floor and three linked parts, and Enable flips bodies
 * and colliders together. The tests step a PhysicsScene around that switch and look at poses,
 * attached bodies, allocated bytes and repeatability.
 */
using System.Numerics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Physics;

public sealed class RagdollTests
{
    /// <summary>
    /// A three-part figure standing on a floor: hips, spine and head, each a kinematic body whose
    /// collider is off, the upper two joined to the part below at their own origin.
    /// </summary>
    private sealed class Figure
    {
        public Figure(PhysicsScene scene, Vector3 at)
        {
            // The slab is 1 thick and centred at -0.5, so its top lies at y = 0, the height the
            // figure's root is given in these tests.
            scene.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), log: false);
            Root = scene.Object("enemy", at);
            // Built from the bottom up, because each part needs the one below as both parent and
            // joint partner. With the root at y = 0 the origins stand at 1, 1.5 and 2.1.
            Hips = Part(scene, "hips", Root.Transform, new Vector3(0f, 1f, 0f), null);
            Spine = Part(scene, "spine", Hips.Transform, new Vector3(0f, 0.5f, 0f), Hips.GetComponent<PhysicsBody>());
            Head = Part(scene, "head", Spine.Transform, new Vector3(0f, 0.6f, 0f), Spine.GetComponent<PhysicsBody>());
            Parts = [Hips, Spine, Head];
        }

        public SceneObject Root { get; }

        public SceneObject Hips { get; }

        public SceneObject Spine { get; }

        public SceneObject Head { get; }

        public SceneObject[] Parts { get; }

        private static SceneObject Part(PhysicsScene scene, string name, Transform parent, Vector3 local, PhysicsBody? below)
        {
            SceneObject part = scene.Engine.CreateObject(name, parent);
            part.Transform.LocalPosition = local;
            part.Attach(new PhysicsBody { IsKinematic = true });
            // Disabled in the initializer, before Attach, so the collider is never live on a part
            // until Enable turns it on.
            part.Attach(new CapsuleCollider { Radius = 0.2f, Height = 0.7f, Center = new Vector3(0f, 0.25f, 0f), Enabled = false });
            if (below is not null)
            {
                // The hips pass null and get no joint, which leaves the figure free to fall as a
                // whole.
                part.Attach(new BallJoint { ConnectedBody = below, SwingLimit = 40f, TwistLimit = new Vector2(-20f, 20f) });
            }
            return part;
        }

        public void Enable(bool on)
        {
            foreach (SceneObject part in Parts)
            {
                // A part is either dynamic with its collider on, or kinematic with it off; both
                // switches change together to keep that pairing.
                part.GetComponent<PhysicsBody>()!.IsKinematic = !on;
                part.GetComponent<Collider>()!.Enabled = on;
            }
        }
    }

    [Fact]
    public void A_kinematic_rig_stands_still_and_falls_as_one_figure_when_its_bodies_turn_dynamic()
    {
        using var scene = new PhysicsScene();
        var figure = new Figure(scene, Vector3.Zero);
        // Taken from the untouched pose (0.5 here, 0.6 for the head) to show later that the joints
        // held.
        float spineToHips = Vector3.Distance(figure.Spine.Transform.Position, figure.Hips.Transform.Position);
        float headToSpine = Vector3.Distance(figure.Head.Transform.Position, figure.Spine.Transform.Position);
        Vector3 headBefore = figure.Head.Transform.Position;

        scene.Step(30);
        // Compared exactly: after 0.6 s of simulation a kinematic part may not have drifted at
        // all.
        Assert.Equal(headBefore, figure.Head.Transform.Position);

        figure.Enable(true);
        foreach (SceneObject part in figure.Parts)
        {
            // The parts stand straight above one another, so a sideways push on each makes the
            // figure topple.
            part.GetComponent<PhysicsBody>()!.AddForce(new Vector3(2f, 0f, 0f), ForceMode.Impulse);
        }
        scene.Step(150);

        // The head started at y = 2.1, so below 1 it can no longer be upright.
        Assert.True(figure.Head.Transform.Position.Y < 1f, $"the head fell: {figure.Head.Transform.Position}");
        // Precision 1 rounds both distances to one decimal, which leaves the joints a little give.
        Assert.Equal(spineToHips, Vector3.Distance(figure.Spine.Transform.Position, figure.Hips.Transform.Position), 1);
        Assert.Equal(headToSpine, Vector3.Distance(figure.Head.Transform.Position, figure.Spine.Transform.Position), 1);
        foreach (SceneObject part in figure.Parts)
        {
            Assert.InRange(part.Transform.Position.Y, -0.05f, 1.5f);
            Assert.True(part.GetComponent<PhysicsBody>()!.Velocity.Length() < 1f, $"{part.Name} is settling");
        }
    }

    [Fact]
    public void Bodies_stay_kinematic_with_colliders_off_until_enabled_and_then_push_nothing_into_each_other()
    {
        using var scene = new PhysicsScene();
        var figure = new Figure(scene, Vector3.Zero);
        // A collider that is off reports no body, even though its object carries one.
        Assert.All(figure.Parts, p => Assert.Null(p.GetComponent<Collider>()!.AttachedBody));

        figure.Enable(true);
        scene.Step();

        // Neighbouring capsules overlap at the joints: kept apart by the joint, not by contacts.
        Assert.All(figure.Parts, p => Assert.Same(p.GetComponent<PhysicsBody>(), p.GetComponent<Collider>()!.AttachedBody));
        // Contacts forcing the overlapping capsules apart would show up as speed after this single
        // step.
        Assert.All(figure.Parts, p => Assert.True(p.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.5f));
    }

    [Fact]
    public void Switching_the_parts_on_builds_nothing_the_first_time_or_again()
    {
        // The parts' colliders wake switched off, so their volumes are made with the figure; a
        // death switches them on, the next level off, a later death on again.
        using var scene = new PhysicsScene();
        var figure = new Figure(scene, Vector3.Zero);
        // Stepped once before measuring, so work done by the first frame is not counted.
        scene.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        figure.Enable(true);
        // Read before switching off again, so it covers the first switch-on alone.
        long first = GC.GetAllocatedBytesForCurrentThread() - before;
        figure.Enable(false);
        long again = Allocations.Fewest(() =>
        {
            figure.Enable(true);
            // Leaves the parts off, so each run of the lambda starts from the same state.
            figure.Enable(false);
        });

        Assert.Equal((0L, 0L), (first, again));
        figure.Enable(true);
        scene.Step();
        Assert.All(figure.Parts, p => Assert.Same(p.GetComponent<PhysicsBody>(), p.GetComponent<Collider>()!.AttachedBody));
    }

    [Fact]
    public void The_same_scenario_stepped_twice_gives_the_same_poses()
    {
        // Each call builds its own scene, so equal arrays mean that no state from the first run
        // affected the second.
        Assert.Equal(RunScenario(), RunScenario());
    }

    private static string[] RunScenario()
    {
        using var scene = new PhysicsScene();
        // Also lays the floor the boxes land on; the figure itself stands 3 units to the side.
        var figure = new Figure(scene, new Vector3(3f, 0f, 0f));
        var boxes = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Unit boxes 1.05 apart start with gaps of 0.05, the lowest 0.1 above the floor. The
            // growing offsets in x and z make the stack lean, so there are many uneven contacts to
            // solve.
            BoxCollider box = scene.Box($"box{i}", new Vector3(0.13f * i, 0.6f + (1.05f * i), 0.07f * i), new Vector3(1f, 1f, 1f), log: false);
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * i);
            PhysicsBody body = PhysicsScene.Body(box.SceneObject, kinematic: false);
            body.Mass = 1f + i;
            boxes.Add(box.SceneObject);
        }
        scene.Step(40);
        boxes[5].GetComponent<PhysicsBody>()!.AddForce(new Vector3(6f, 0f, 1f), ForceMode.Impulse);
        // Switched on midway, so the run also covers bodies that turn dynamic while others are
        // already in contact.
        figure.Enable(true);
        scene.Step(120);
        // The R format round-trips a float, so a difference in the last bit of a position makes
        // the strings differ.
        return boxes.Concat(figure.Parts)
            .Select(o => $"{o.Name} {o.Transform.Position.X:R} {o.Transform.Position.Y:R} {o.Transform.Position.Z:R} {o.Transform.Rotation}")
            .ToArray();
    }
}
