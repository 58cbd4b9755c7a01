/*
 * Checks when trigger callbacks fire, who receives them and in what order. Tests place colliders
 * in a PhysicsScene, move or change them between steps, and compare the logged lines, whose @
 * number is the frame. Several cases change the world from inside a callback through
 * TriggerLog.OnBegin, to show what happens to pairs already found in that step. Creation order
 * matters throughout, since the expected lists name the side that went live first ahead of the
 * other.
 */
using System.Numerics;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// Fresh for each test case, as xUnit creates a new instance of the class every time, so frames
    /// count from 1 in each.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>Moves an object along x by a fixed amount before every frame.</summary>
    private void Sweep(SceneObject obj, float startX, float stepX, int frames)
    {
        // Starts at 1 so that, in a new scene, i equals the frame number and the object stands at
        // startX + stepX * i during frame i.
        for (int i = 1; i <= frames; i++)
        {
            // Worked out from the start each time, not added up, so rounding errors do not grow.
            // It also puts y and z at 0.
            obj.Transform.Position = new Vector3(startX + (stepX * i), 0f, 0f);
            _scene.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_sphere_crossing_a_box_trigger_reports_one_enter_and_one_exit_on_both_sides(bool sphereIsTrigger)
    {
        // Created before the ball, so its line comes first in both the begin and the end pair.
        _scene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        SphereCollider ball = _scene.Sphere("ball", new Vector3(-3f, 0f, 0f), 0.5f, trigger: sphereIsTrigger);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);

        // x = -3 + 0.3 f: first overlap at f = 7 (x = -0.9), first separation at f = 14 (x = 1.2).
        Sweep(ball.SceneObject, -3f, 0.3f, 20);

        Assert.Equal(
            new[] { "gate.Begin(ball)@7", "ball.Begin(gate)@7", "gate.End(ball)@14", "ball.End(gate)@14" },
            _scene.Events);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_s_object()
    {
        _scene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        SceneObject player = _scene.Object("player", new Vector3(-3f, 0f, 0f));
        PhysicsScene.Body(player, kinematic: true);
        _scene.Log(player);
        // Placed in world space on top of the player, so its local offset is zero and moving the
        // player alone carries it along.
        SceneObject feet = _scene.Object("feet", new Vector3(-3f, 0f, 0f), player.Transform);
        feet.Attach(new SphereCollider { Radius = 0.5f });
        _scene.Log(feet);

        Sweep(player, -3f, 0.3f, 8);

        // The gate is told about the feet, which own the collider. On the other side the
        // collider's own object hears first, then the object that holds the body. The sweep stops
        // at frame 8, still inside, so there are no ends.
        Assert.Equal(new[] { "gate.Begin(feet)@7", "feet.Begin(gate)@7", "player.Begin(gate)@7" }, _scene.Events);
    }

    [Fact]
    public void Colliders_without_a_body_never_report_even_when_they_overlap_or_move()
    {
        // The three shapes overlap from the start, so only the lack of a body can keep them quiet.
        BoxCollider a = _scene.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        _scene.Box("b", new Vector3(0.5f, 0f, 0f), Vector3.One, trigger: true);
        _scene.Sphere("c", new Vector3(0f, 0.4f, 0f), 0.5f);

        _scene.Step(3);
        // Moving a collider that has no body must not wake the pair either.
        a.Transform.Position = new Vector3(0.2f, 0.1f, 0f);
        _scene.Step(3);

        Assert.Empty(_scene.Events);
        Assert.Equal(0, _scene.World.TriggerContactCount);
    }

    [Fact]
    public void Two_bodies_whose_triggers_overlap_report_the_pair_once_per_side()
    {
        SphereCollider a = _scene.Sphere("a", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Body(a.SceneObject, kinematic: true);
        SphereCollider b = _scene.Sphere("b", new Vector3(0.5f, 0f, 0f), 0.5f, trigger: true);
        // Dynamic, unlike the first body; gravity is off so it does not fall out of the overlap
        // during the three steps.
        PhysicsScene.Body(b.SceneObject, kinematic: false).UseGravity = false;

        _scene.Step(3);

        // Three steps, but one begin per side: staying inside is not reported again.
        Assert.Equal(new[] { "a.Begin(b)@1", "b.Begin(a)@1" }, _scene.Events);
        // The pair counts as one contact, not one for each side.
        Assert.Equal(1, _scene.World.TriggerContactCount);
    }

    [Fact]
    public void Two_non_trigger_colliders_touching_report_nothing()
    {
        _scene.Box("wall", Vector3.Zero, Vector3.One);
        // The centres are 0.8 apart and the shapes reach 1 together, so they overlap by 0.2; with
        // neither being a trigger, nothing is logged.
        SphereCollider ball = _scene.Sphere("ball", new Vector3(0.8f, 0f, 0f), 0.5f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);

        _scene.Step(3);

        Assert.Empty(_scene.Events);
    }

    [Fact]
    public void A_disabled_collider_never_fires()
    {
        BoxCollider gate = _scene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        // Turned off before the first step, so no contact with it can ever have begun.
        gate.Enabled = false;
        SphereCollider ball = _scene.Sphere("ball", new Vector3(-3f, 0f, 0f), 0.5f, trigger: true);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);

        // The same sweep begins at frame 7 and ends at frame 14 when the gate is on.
        Sweep(ball.SceneObject, -3f, 0.3f, 20);

        Assert.Empty(_scene.Events);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void A_collider_switched_off_inside_ends_silently_and_enters_again_when_switched_back_on(string how)
    {
        BoxCollider gate = _scene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        // Starts at the gate's centre and never moves, so later events can only come from the
        // switching.
        SphereCollider ball = _scene.Sphere("ball", Vector3.Zero, 0.5f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        _scene.Step();
        Assert.Equal(new[] { "gate.Begin(ball)@1", "ball.Begin(gate)@1" }, _scene.Events);

        SetOn(gate, how, false);
        _scene.Step(3);
        // Still just the two begins: neither side is told of an end when the gate goes off.
        Assert.Equal(2, _scene.Events.Count);

        SetOn(gate, how, true);
        _scene.Step();
        // Frame 1 plus three steps with the gate off makes this frame 5. Sorting the two lines
        // leaves open which side is told first after the gate returns.
        Assert.Equal(new[] { "ball.Begin(gate)@5", "gate.Begin(ball)@5" }, _scene.Events.Skip(2).Order());
    }

    [Fact]
    public void A_collider_switched_off_and_on_by_another_pairs_callback_begins_once_in_the_next_step()
    {
        // Both gates meet the ball in the same step; the first pair's callback switches the second
        // gate off and on, so the pair found for it before is no longer that gate's current one.
        BoxCollider first = _scene.Box("a", Vector3.Zero, Vector3.One, trigger: true);
        BoxCollider second = _scene.Box("b", Vector3.Zero, Vector3.One, trigger: true);
        SphereCollider ball = _scene.Sphere("ball", Vector3.Zero, 0.5f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        // Runs inside a.Begin(ball), while the pair of b and the ball is still waiting for its
        // turn in the same step.
        first.GetComponent<TriggerLog>()!.OnBegin = _ =>
        {
            second.Enabled = false;
            second.Enabled = true;
        };

        _scene.Step(2);

        // The ball still hears about a in step 1. In step 2 the ball is named before b, the
        // reverse of creation order, because switching b back on makes it the newer of the two.
        Assert.Equal(new[] { "a.Begin(ball)@1", "ball.Begin(a)@1", "ball.Begin(b)@2", "b.Begin(ball)@2" }, _scene.Events);
    }

    private static void SetOn(Collider collider, string how, bool on)
    {
        // One way turns off only the collider; the other turns off the whole object, including its
        // TriggerLog.
        if (how == "disable")
        {
            collider.Enabled = on;
        }
        else
        {
            collider.SceneObject.SetActive(on);
        }
    }

    [Fact]
    public void A_destroyed_collider_ends_its_contacts_without_an_exit()
    {
        BoxCollider gate = _scene.Box("gate", Vector3.Zero, Vector3.One, trigger: true);
        SphereCollider ball = _scene.Sphere("ball", Vector3.Zero, 0.5f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        _scene.Step();

        _scene.Engine.Destroy(gate.SceneObject);
        // Two steps, so an end that came a frame late would be caught too.
        _scene.Step(2);

        Assert.Equal(new[] { "gate.Begin(ball)@1", "ball.Begin(gate)@1" }, _scene.Events);
        // The contact is forgotten as well, not merely left unreported.
        Assert.Equal(0, _scene.World.TriggerContactCount);
    }

    [Fact]
    public void A_callback_that_deactivates_the_other_side_of_a_later_pair_skips_that_pair()
    {
        // Created before both gates but out of their reach, so nothing begins until it is moved to
        // the origin.
        SphereCollider player = _scene.Sphere("player", new Vector3(-3f, 0f, 0f), 0.5f, trigger: true);
        PhysicsScene.Body(player.SceneObject, kinematic: true);
        // The gates are shifted 0.3 either way along z and are 1 deep, so both cover the origin
        // and are met in the same step.
        _scene.Box("first", new Vector3(0f, 0f, 0.3f), Vector3.One, trigger: true);
        BoxCollider second = _scene.Box("second", new Vector3(0f, 0f, -0.3f), Vector3.One, trigger: true);
        player.GetComponent<TriggerLog>()!.OnBegin = other =>
        {
            if (other.Name == "first")
            {
                // Runs while the pair with second is still pending; that pair must then be dropped
                // for both sides.
                second.SceneObject.SetActive(false);
            }
        };

        player.Transform.Position = Vector3.Zero;
        _scene.Step();

        // The player is the oldest collider, so its pairs go in the order first, second.
        Assert.Equal(new[] { "player.Begin(first)@1", "first.Begin(player)@1" }, _scene.Events);

        // The player has not moved, so bringing the gate back is enough to start the skipped
        // contact. Nothing is logged again for first, which it never left.
        second.SceneObject.SetActive(true);
        _scene.Step();
        Assert.Equal(new[] { "player.Begin(second)@2", "second.Begin(player)@2" }, _scene.Events.Skip(2));
    }

    [Fact]
    public void A_callback_may_destroy_every_collider_of_the_remaining_pairs()
    {
        SphereCollider player = _scene.Sphere("player", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Body(player.SceneObject, kinematic: true);
        var pickups = new List<BoxCollider>();
        for (int i = 0; i < 4; i++)
        {
            // All four lie within reach of the player: the farthest is centred at 0.3, and the
            // player's radius is 0.5.
            pickups.Add(_scene.Box($"pickup{i}", new Vector3(0f, 0f, 0.1f * i), new Vector3(0.5f), trigger: true));
        }
        // Destroys all the pickups on the first begin, including the one being reported.
        player.GetComponent<TriggerLog>()!.OnBegin = _ =>
        {
            foreach (BoxCollider p in pickups)
            {
                _scene.Engine.Destroy(p.SceneObject);
            }
        };

        _scene.Step(2);

        // Even pickup0 logs nothing: it is gone before its own side of the pair is called.
        Assert.Equal(new[] { "player.Begin(pickup0)@1" }, _scene.Events);
    }

    [Fact]
    public void Layers_the_collision_table_keeps_apart_never_meet()
    {
        const int Player = 8;
        const int Pickup = 9;
        const int Finish = 10;
        // Affects this pair of layers only; Player and Finish still meet.
        _scene.Engine.Settings.SetLayersMeet(Player, Pickup, false);
        SphereCollider ball = _scene.Sphere("ball", Vector3.Zero, 0.5f, trigger: true, layer: Player);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        _scene.Box("pickup", Vector3.Zero, Vector3.One, trigger: true, layer: Pickup);
        // Sits exactly where the pickup does, so position cannot explain why just one of them is
        // met.
        _scene.Box("finish", Vector3.Zero, Vector3.One, trigger: true, layer: Finish);

        _scene.Step(2);

        Assert.Equal(new[] { "ball.Begin(finish)@1", "finish.Begin(ball)@1" }, _scene.Events);
    }

    [Fact]
    public void A_trigger_whose_size_follows_the_player_meets_a_pickup_once_it_is_wide_enough()
    {
        SceneObject player = _scene.Object("player", Vector3.Zero);
        PhysicsScene.Body(player, kinematic: true);
        // Stays on the player's object and is resized in place while live; the player itself never
        // moves.
        var pickupBox = new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 1f, 0.5f) };
        player.Attach(pickupBox);
        // Added by hand, as this box is not made through the Box builder that would attach a log.
        _scene.Log(player);
        _scene.Sphere("pickup", new Vector3(1.2f, 0f, 0f), 0.25f, trigger: true);

        for (int i = 1; i <= 10; i++)
        {
            // Width grows by 0.2 per frame; the pickup's near edge is at 0.95, which the box's half
            // width of 0.25 + 0.1 f only touches at frame 7 and passes at frame 8.
            pickupBox.Size = new Vector3(0.5f + (0.2f * i), 1f, 0.5f + (0.2f * i));
            _scene.Step();
        }

        Assert.Equal(new[] { "player.Begin(pickup)@8", "pickup.Begin(player)@8" }, _scene.Events);
    }

    [Fact]
    public void A_trigger_entered_and_left_within_one_step_is_reported_in_order_exit_then_enter()
    {
        // The gates cover x from -1.5 to -0.5 and from 0.5 to 1.5. With a radius of 0.3, the ball
        // at -1 or 1 touches just one of them.
        _scene.Box("left", new Vector3(-1f, 0f, 0f), Vector3.One, trigger: true);
        _scene.Box("right", new Vector3(1f, 0f, 0f), Vector3.One, trigger: true);
        SphereCollider ball = _scene.Sphere("ball", new Vector3(-1f, 0f, 0f), 0.3f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        _scene.Step();
        _scene.Events.Clear();

        // Jumps straight across, so leaving one gate and entering the other fall in the same step.
        ball.Transform.Position = new Vector3(1f, 0f, 0f);
        _scene.Step();

        // Both sides of the ended pair are told before either side of the new one, so a receiver
        // is never inside both gates at once.
        Assert.Equal(new[] { "left.End(ball)@2", "ball.End(left)@2", "right.Begin(ball)@2", "ball.Begin(right)@2" }, _scene.Events);
    }
    [Fact]
    public void A_level_of_static_pickups_destroyed_whole_and_built_again_gives_new_enters_and_no_exits()
    {
        SphereCollider player = _scene.Sphere("player", Vector3.Zero, 0.5f, trigger: true);
        PhysicsScene.Body(player.SceneObject, kinematic: true);
        SceneObject level = BuildLevel();
        _scene.Step();
        // Pickups are 2 apart and the radii add up to 0.8, so the player at the origin reaches p0
        // alone.
        Assert.Equal(new[] { "player.Begin(p0)@1", "p0.Begin(player)@1" }, _scene.Events);

        _scene.Engine.Destroy(level);
        // Rebuilt with no step in between, so the world sees the old level vanish and the new one
        // appear at the same time. The new p0 has the same name and place but must count as a new
        // contact.
        level = BuildLevel();
        _scene.Step();

        Assert.Equal(new[] { "player.Begin(p0)@1", "p0.Begin(player)@1", "player.Begin(p0)@2", "p0.Begin(player)@2" }, _scene.Events);
        Assert.Equal(1, _scene.World.TriggerContactCount);
        // The player plus the new pickups: destroying the level object took its whole subtree of
        // old colliders with it.
        Assert.Equal(1 + 200, _scene.World.ColliderCount);

        // A pickup far along the track is still where the tree says it is, for rays and for contacts.
        Assert.True(_scene.World.Raycast(new Vector3(-5f, 0f, 199f * 2f), Vector3.UnitX, out RaycastHit hit, 10f, LayerMask.Everything));
        Assert.Equal("p199", hit.Collider.Name);
        // Moves 398 units in one go, from p0 to the last pickup, so frame 3 holds both an end and
        // a begin.
        player.Transform.Position = new Vector3(0f, 0f, 199f * 2f);
        _scene.Step();
        Assert.Contains("player.Begin(p199)@3", _scene.Events);
        Assert.Contains("player.End(p0)@3", _scene.Events);
    }

    private SceneObject BuildLevel()
    {
        // Made before the batch, because the patches inside it are parented to this object;
        // destroying it later removes them all.
        SceneObject level = _scene.Object("level", Vector3.Zero);
        _scene.Engine.Build(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                SceneObject patch = _scene.Object("patch", new Vector3(0f, 0f, i * 2f), level.Transform);
                // Has the same world position as its patch, so its local offset is zero, two
                // levels below the level object.
                SceneObject pickup = _scene.Object($"p{i}", new Vector3(0f, 0f, i * 2f), patch.Transform);
                pickup.Attach(new SphereCollider { Radius = 0.3f, IsTrigger = true });
                _scene.Log(pickup);
            }
        });
        return level;
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned with its parent")]
    [InlineData("resized")]
    public void A_static_trigger_changed_after_it_went_live_is_met_where_it_now_stands(string how)
    {
        SceneObject holder = _scene.Object("holder", Vector3.Zero);
        SceneObject gateObject = _scene.Object("gate", new Vector3(0f, 0f, 0f), holder.Transform);
        var gate = new BoxCollider { Size = new Vector3(0.4f, 0.4f, 0.4f), IsTrigger = true };
        // Has no body, which makes it static; the ball brings the body that contacts need.
        gateObject.Attach(gate);
        _scene.Log(gateObject);
        // With a radius of 0.2 it reaches z from 1.8 to 2.2, well clear of the gate, which ends at
        // z = 0.2. Each case below has to bring the gate to the ball.
        SphereCollider ball = _scene.Sphere("ball", new Vector3(0f, 0f, 2f), 0.2f);
        PhysicsScene.Body(ball.SceneObject, kinematic: true);
        // Puts the gate into the world at its first place and size, so what follows changes a
        // collider that is already live.
        _scene.Step();
        Assert.Empty(_scene.Events);

        switch (how)
        {
            case "moved":
                gateObject.Transform.Position = new Vector3(0f, 0f, 2f);
                break;
            case "turned with its parent":
                // Moves the gate out to the side first, still about 2.8 from the ball, so the turn
                // alone must make the contact.
                gateObject.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
                _scene.Step();
                Assert.Empty(_scene.Events);
                // A quarter turn to the left brings the child from +x round to +z.
                holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
                break;
            case "resized":
                // A depth of 4 reaches z = 2 from the unmoved centre, 0.2 into the ball.
                gate.Size = new Vector3(0.4f, 0.4f, 4f);
                break;
        }
        _scene.Step();

        // Uses the current frame because the turning case takes one more step: 3 there, 2 in the
        // others.
        Assert.Contains($"ball.Begin(gate)@{_scene.Frame}", _scene.Events);
        // At z = 1.9 the ray is over both the gate and the ball. The gate's top is at 0.2, while
        // the ball is only about 0.17 high there, so the gate is hit first in all three cases.
        Assert.True(_scene.World.Raycast(new Vector3(0f, 3f, 1.9f), -Vector3.UnitY, out RaycastHit hit, 10f, LayerMask.Everything));
        Assert.Same(gate, hit.Collider);
    }
}
