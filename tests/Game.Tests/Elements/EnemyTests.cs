/*
 * Checks how an enemy dies when the player touches it, how its walk flag is driven, where its
 * coins are placed, and when a blocking obstacle stays shut. MakeGuard assembles a complete enemy
 * while its root is inactive, and the tests then step the shared ElementWorld and move tagged
 * bodies into its trigger box. Contacts are noticed only while frames run, so a step must follow
 * each move. The guard patrols and turns, so tests read its current position instead of assuming
 * its starting point.
 */
using System.Numerics;
using Snowdrift.Game.Elements;
using Snowdrift.Game.Player;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Game.Elements;

public sealed class EnemyTests : IDisposable
{
    private static readonly Vector3 At = new(5f, 0f, 0f);

    private readonly ElementWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Keeps hold of the parts of one guard that the tests inspect, so they need not search the
    /// object tree after its death changes it.
    /// </summary>
    private sealed record Guard(Enemy Enemy, Light Light, Animator Animator, RagdollManager Ragdoll, PhysicsBody[] Parts, MovingBehavior Mover, RotationBehavior Rotator, ParticleSystem Fx);

    /// <summary>An enemy that patrols and turns, with a lamp, an effect, an animator and a two-part ragdoll, built whole before it is created.</summary>
    private Guard MakeGuard()
    {
        SceneObject root = _world.Object("guard", At);
        // Kept inactive until every component and child is attached, so that the enemy finds its
        // lamp, ragdoll and behaviours in place when it is activated at the end.
        root.SetActive(false);
        ElementWorld.TriggerBox(root, new Vector3(2f, 2f, 2f));
        var animator = new Animator();
        root.Attach(animator);
        var mover = new MovingBehavior { PathPositions = new[] { Vector3.Zero, new Vector3(0f, 0f, 0.5f) } };
        ElementWorld.Add(root, mover, ("_speed", 0.5f));
        RotationBehavior rotator = ElementWorld.Add(root, new RotationBehavior(), ("_rotationSpeed", 30f));
        SceneObject lamp = _world.Object("lamp", default, root.Transform);
        var light = new Light { Type = LightType.Spot };
        lamp.Attach(light);
        var fx = new ParticleSystem();
        _world.Object("sparks", default, root.Transform).Attach(fx);
        SceneObject rig = _world.Object("rig", default, root.Transform);
        var ragdoll = new RagdollManager();
        rig.Attach(ragdoll);
        var parts = new PhysicsBody[2];
        // Each part becomes the parent of the next, forming a chain: part0 sits 0.6 above the rig
        // and part1 0.6 above part0.
        Transform parent = rig.Transform;
        for (int i = 0; i < parts.Length; i++)
        {
            SceneObject part = _world.Object($"part{i}", default, parent);
            part.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            // Gravity is off so that the velocity measured after death comes from the push alone.
            parts[i] = new PhysicsBody { UseGravity = false };
            part.Attach(parts[i]);
            part.Attach(new SphereCollider { Radius = 0.2f });
            parent = part.Transform;
        }
        var enemy = new Enemy();
        ElementWorld.Add(root, enemy, ("_fxs", new[] { fx }), ("_animator", animator));
        root.SetActive(true);
        return new Guard(enemy, light, animator, ragdoll, parts, mover, rotator, fx);
    }

    [Fact]
    public void The_coin_ring_has_one_point_every_60_degrees_at_radius_one_starting_on_plus_x()
    {
        Vector3[] ring = Enemy.CoinRing(At, 6);

        // This is the sine of 60 degrees, about 0.866. Coin 1 lies at 60 degrees, so its offset is
        // (0.5, 0, 0.866); coin 0 lands at (6, 0, 0) because the ring is centred on x = 5.
        float h = MathF.Sqrt(3f) / 2f;
        Vector3[] expected =
        {
            new(1f, 0f, 0f), new(0.5f, 0f, h), new(-0.5f, 0f, h), new(-1f, 0f, 0f), new(-0.5f, 0f, -h), new(0.5f, 0f, -h),
        };
        Assert.Equal(6, ring.Length);
        for (int i = 0; i < 6; i++)
        {
            Assert.True(Vector3.Distance(At + expected[i], ring[i]) < 1e-5f, $"coin {i}: {ring[i]}");
        }
        Assert.Empty(Enemy.CoinRing(At, 0));
    }

    [Fact]
    public void The_player_running_into_an_enemy_kills_it_once()
    {
        Guard guard = MakeGuard();
        SceneObject player = _world.Mover("Player");
        // Half a second alive sets the baseline: lamp on and ragdoll parts held kinematic, so the
        // opposite values after the touch must come from the death.
        _world.Step(8);
        Assert.True(guard.Light.Enabled);
        Assert.All(guard.Parts, p => Assert.True(p.IsKinematic));

        // One unit to the -X side, on the face of the 2-unit trigger box, so the player's sphere
        // of radius 0.25 overlaps it. Standing off-centre also gives the push a sideways
        // direction.
        Vector3 touch = guard.Enemy.Transform.Position - new Vector3(1f, 0f, 0f);
        player.Transform.Position = touch;
        _world.Step();
        // Read after the step because the guard may move during that frame. The push is then about
        // ((1, 0, 0) + (0, 1, 0)) times 50, or (50, 50, 0), and the tolerance of 2 absorbs small
        // differences.
        Vector3 deathAt = guard.Enemy.Transform.Position;
        Quaternion deathTurn = guard.Enemy.Transform.Rotation;

        Assert.True(guard.Enemy.IsDead);
        Assert.False(guard.Light.Enabled);
        Assert.False(guard.Animator.Enabled);
        Assert.False(guard.Fx.IsPlaying);
        Assert.All(guard.Parts, p => Assert.False(p.IsKinematic));
        Assert.All(guard.Parts, p => Assert.True(p.GetComponent<Collider>()!.Enabled));
        // Pushed along (enemy - player) + up, times 50, as an impulse on bodies of mass 1.
        Vector3 push = (deathAt - touch + Vector3.UnitY) * 50f;
        Assert.All(guard.Parts, p => Assert.True(Vector3.Distance(push, p.Velocity) < 2f, $"{p.Velocity}"));

        // The behaviours on the enemy stop where they are: tweens killed, routines ended.
        _world.Step(10);
        Assert.Equal(deathAt, guard.Enemy.Transform.Position);
        Assert.Equal(deathTurn, guard.Enemy.Transform.Rotation);
        Assert.False(_world.Engine.Tweens.IsTweening(guard.Enemy.SceneObject));

        // The player leaves and comes back onto the dead enemy, and a second contact must neither
        // fail nor revive it.
        player.Transform.Position = new Vector3(0f, 100f, -1000f);
        _world.Step();
        player.Transform.Position = deathAt;
        _world.Step(3);
        Assert.True(guard.Enemy.IsDead);
    }

    [Fact]
    public void The_walk_flag_follows_the_last_movement_report_of_either_behaviour()
    {
        Guard guard = MakeGuard();
        _world.Step();

        var flags = new List<bool>();
        // The reports are interleaved on purpose: the rotator's stop clears the flag although the
        // mover has not stopped, so the flag holds the latest report and does not count who is
        // moving.
        foreach (Action report in new Action[] { guard.Mover.StartMoving, guard.Rotator.StopMoving, guard.Rotator.StartMoving, guard.Mover.StopMoving })
        {
            report();
            flags.Add(guard.Animator.GetBool("IsWalking"));
        }

        Assert.Equal(new[] { true, false, true, false }, flags);
    }

    [Fact]
    public void A_collider_not_tagged_Player_leaves_the_enemy_alive()
    {
        Guard guard = MakeGuard();
        SceneObject prop = _world.Mover("Pickup", "pickup");
        _world.Step();

        // The prop is placed at the centre of the trigger box, so only its tag can keep the enemy
        // alive.
        prop.Transform.Position = guard.Enemy.Transform.Position;
        _world.Step(3);

        Assert.False(guard.Enemy.IsDead);
        Assert.True(guard.Light.Enabled);
    }

    [Fact]
    public void Without_a_running_game_an_enemy_dies_without_spilling_coins_or_failing()
    {
        Guard guard = MakeGuard();
        _world.Step();

        // Calls Die directly, with no contact and no game around it, so the code that spills coins
        // must tolerate having nothing to spill into.
        guard.Enemy.Die(Vector3.Zero);
        _world.Step(2);

        Assert.True(guard.Enemy.IsDead);
        Assert.False(guard.Light.Enabled);
    }

    /// <summary>
    /// The required size is 0, so the refusal must come from the wrong tag or from the player
    /// having no size, not from being too small.
    /// </summary>
    [Theory]
    [InlineData("Pickup")]
    [InlineData("Player")]
    public void An_obstacle_stays_closed_for_other_colliders_and_for_a_player_without_a_size(string tag)
    {
        SceneObject wall = _world.Object("wall", new Vector3(0f, 0f, 20f));
        wall.SetActive(false);
        ElementWorld.TriggerBox(wall, new Vector3(4f, 2f, 1f));
        SceneObject cut = _world.Object("cut", default, wall.Transform);
        cut.Attach(new NavigationObstacle { Size = new Vector3(4f, 2f, 1f) });
        var obstacle = new BlockingObstacle();
        ElementWorld.Add(wall, obstacle, ("_requiredSize", 0f));
        wall.SetActive(true);
        SceneObject other = _world.Mover(tag);
        _world.Step();

        // At this frame time Touch runs one frame inside and one outside, so the obstacle is
        // checked after the body has left.
        _world.Touch(other, obstacle.Transform.Position);

        Assert.True(cut.ActiveSelf);
        Assert.False(obstacle.IsOpen);
    }
}
