/*
 * Checks particle systems and trails over simulated time: when they emit, age, die, stop and
 * clear, in which space their positions are kept, and that running them allocates nothing. Burst
 * builds most of the systems with one burst at time zero and no steady rate, so particle counts
 * can be worked out by hand. Time advances either through the host, which steps the whole engine,
 * or through Simulate, which advances a single system. The figures in the assertions follow from
 * step sizes, lifetimes and the one-second cycle, so changing one of these means working the
 * others out again.
 */
using System.Numerics;
using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Mathematics;
using Snowdrift.Platform.Rendering;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Rendering;

public sealed class EffectsTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;

    private readonly HeadlessHost _host = new();

    private Engine Engine => _host.Engine;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The lifetime range gets equal ends, so all particles of a burst die together, and the rate
    /// is zero, so only the burst adds any. With PlayOnAwake off nothing happens until a test calls
    /// Play, which leaves it time to change settings first. A test that needs mixed lifetimes or a
    /// steady rate overrides these values afterwards.
    /// </summary>
    private ParticleSystem Burst(string name, int count, float lifetime, Transform? parent = null, bool looping = false)
    {
        SceneObject obj = Engine.CreateObject(name, parent);
        ParticleSystem p = obj.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.Looping = looping;
        p.Duration = 1f;
        p.RateOverTime = 0f;
        p.LifetimeRange = new Vector2(lifetime, lifetime);
        p.Bursts.Add(new ParticleBurst { Time = 0f, Count = count });
        return p;
    }

    [Fact]
    public void A_burst_emits_its_count_and_the_particles_die_at_the_end_of_their_lifetime()
    {
        ParticleSystem p = Burst("puff", 30, lifetime: 0.5f);
        p.GravityModifier = 1f;
        p.Play();
        _host.Step(Frame);
        Assert.Equal(30, p.ParticleCount);
        Assert.True(p.IsPlaying);
        float y0 = p.Velocities[0].Y;

        // About 0.32 seconds have passed after this, still short of the 0.5 second lifetime.
        _host.StepSeconds(0.3, Frame);
        Assert.Equal(30, p.ParticleCount);
        Assert.True(p.Velocities[0].Y < y0, "gravity pulls the particles down");

        // Now at about 0.62 seconds: the particles are past their lifetime, but the cycle of one
        // second is not over. IsPlaying therefore has to stay true with no particle left.
        _host.StepSeconds(0.3, Frame);
        Assert.Equal(0, p.ParticleCount);
        Assert.True(p.IsPlaying, "a one-second cycle still emits (nothing at this rate)");
        // At about 1.12 seconds the cycle has ended too, and with neither emission nor particles
        // left the system stops by itself.
        _host.StepSeconds(0.5, Frame);
        Assert.False(p.IsEmitting);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public void A_looping_effect_bursts_again_every_cycle()
    {
        ParticleSystem p = Burst("loop", 10, lifetime: 5f, looping: true);
        p.Play();
        // Cycles start at 0, 1 and 2 seconds, which gives three bursts of 10. The lifetime of 5
        // seconds keeps the first burst alive, so the count is 30.
        _host.StepSeconds(2.5, Frame);
        Assert.Equal(30, p.ParticleCount);
    }

    [Fact]
    public void Stop_lets_particles_fade_and_stop_and_clear_removes_them_with_the_children()
    {
        ParticleSystem parent = Burst("steam", 20, lifetime: 1f, looping: true);
        ParticleSystem child = Burst("puffs", 5, lifetime: 1f, parent.Transform, looping: true);
        parent.Play();
        // Play was called on the parent only, so this shows that it reaches the children.
        Assert.True(child.IsPlaying);
        _host.Step(Frame);
        Assert.Equal(5, child.ParticleCount);

        // The plain call ends emission here and in the child but leaves live particles alone, so
        // the child still counts as playing until they are gone.
        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.True(child.IsPlaying);
        _host.Step(Frame);
        Assert.Equal(20, parent.ParticleCount);

        parent.Play();
        _host.Step(Frame);
        // Clearing takes effect within the call: the counts are zero and the child has stopped
        // before another step runs.
        parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Playing_stopping_and_clearing_an_effect_with_its_children_allocates_nothing()
    {
        // Builds a parent with two children, one of which has a child of its own, so that the
        // calls below must walk more than one level of the hierarchy.
        ParticleSystem parent = Burst("portal", 20, lifetime: 1f, looping: true);
        Burst("sparks", 5, lifetime: 1f, parent.Transform, looping: true);
        Burst("door", 5, lifetime: 1f, Burst("frame", 5, lifetime: 1f, parent.Transform).Transform);
        _host.Step(Frame);

        // Covers both ways of stopping as well as a separate Clear, each passing through the whole
        // hierarchy.
        long allocated = Allocations.Fewest(() =>
        {
            parent.Play();
            parent.Stop(withChildren: true, ParticleStopBehavior.StopEmittingAndClear);
            parent.Play();
            parent.Clear();
            parent.Stop();
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Rate_emission_follows_time_and_size_and_colour_follow_life()
    {
        SceneObject obj = Engine.CreateObject("snow");
        // Play is never called here, so the test also relies on the system starting by itself,
        // unlike those made by Burst.
        ParticleSystem p = obj.AddComponent<ParticleSystem>();
        p.RateOverTime = 100f;
        p.LifetimeRange = new Vector2(10f, 10f);
        p.SizeRange = new Vector2(2f, 2f);
        p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        p.ColorOverLifetime = new[] { Color.White, Color.Black };
        _host.StepSeconds(1.0, 0.01);
        // 100 particles a second for one second gives about 100, and the lifetime of 10 seconds
        // lets none die. The margin of one absorbs rounding in the 100 added time steps.
        Assert.InRange(p.ParticleCount, 99, 101);
        // The oldest particle is about a tenth through its life.
        float oldest = p.Ages.ToArray().Max();
        // Ages, Sizes and Colors run in parallel, so an index found in one picks the same particle
        // in the others.
        int i = p.Ages.ToArray().ToList().IndexOf(oldest);
        // The curve falls from 1 to 0 over a life, so at age 1 of 10 the size is 2 * 0.9 = 1.8,
        // and the red channel, fading from white to black, is 0.9.
        Assert.Equal(2f * (1f - (oldest / 10f)), p.Sizes[i], 3);
        Assert.Equal(1f - (oldest / 10f), p.Colors[i].R, 3);
    }

    [Fact]
    public void Every_live_particle_reads_the_size_and_colour_of_its_own_age_while_others_die_around_it()
    {
        ParticleSystem p = Burst("fx", 60, lifetime: 1f);
        // Replaces the single lifetime from Burst with a spread, so that deaths fall in many
        // different frames and the remaining particles have to keep their own data while others
        // drop out.
        p.LifetimeRange = new Vector2(0.2f, 1.2f);
        p.SizeRange = new Vector2(2f, 2f);
        p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        p.ColorOverLifetime = new[] { Color.White, Color.Black };
        p.Play();
        int readFrames = 0;
        for (int frame = 0; frame < 45; frame++)
        {
            p.Simulate(0.03f);
            // Read every other frame: looks read once must not stick when the particles age on unread.
            if (frame % 2 == 0 && p.ParticleCount > 0)
            {
                readFrames++;
                float[] ages = p.Ages.ToArray();
                float[] lifetimes = p.Lifetimes.ToArray();
                float[] sizes = p.Sizes.ToArray();
                Color[] colors = p.Colors.ToArray();
                for (int i = 0; i < ages.Length; i++)
                {
                    // The share of life left, worked out from this particle's own lifetime. A size
                    // or colour taken from a neighbour's slot would not match it.
                    float left = 1f - (ages[i] / lifetimes[i]);
                    Assert.Equal(2f * left, sizes[i], 1e-4f);
                    Assert.Equal(left, colors[i].R, 1e-4f);
                }
            }
        }
        // The case only shows while some particles have died and others still live.
        Assert.True(readFrames > 5, $"only {readFrames} frames had particles to read");
        // 45 steps of 0.03 make 1.35 seconds, more than the longest lifetime of 1.2, so none may
        // be left.
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        // A lifetime of 100 seconds means that no particle dies during the warm-up, so the count
        // can only climb until the cap holds it.
        ParticleSystem p = Burst("fx", 200, lifetime: 100f, looping: true);
        p.RateOverTime = 500f;
        p.Shape = ParticleShape.Sphere;
        p.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        p.ColorOverLifetime = new[] { Color.White, Color.Red, Color.Clear };
        p.SimulationSpace = ParticleSimulationSpace.World;
        p.Play();
        // Up to its cap first (and past anything made once, on first use): the running state is what counts.
        for (int i = 0; i < 200; i++)
        {
            p.Simulate(0.02f);
        }
        // The warm-up lasts 200 * 0.02 = 4 seconds and asks for 2000 particles by rate alone,
        // twice the 1000 that the system keeps by default.
        Assert.Equal(1000, p.ParticleCount);
        long allocated = Allocations.Fewest(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                p.Simulate(0.02f);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(1000, p.ParticleCount);
    }

    [Fact]
    public void World_space_particles_stay_behind_and_local_ones_follow_the_emitter()
    {
        ParticleSystem world = Burst("w", 1, lifetime: 10f);
        // With no speed, only a move of the emitter could change where a particle is.
        world.SpeedRange = Vector2.Zero;
        world.SimulationSpace = ParticleSimulationSpace.World;
        ParticleSystem local = Burst("l", 1, lifetime: 10f);
        local.SpeedRange = Vector2.Zero;
        world.Play();
        local.Play();
        // This step has to come before the move, so that both particles are born while their
        // emitters stand at the origin.
        _host.Step(Frame);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        _host.Step(Frame);
        Assert.True(world.Positions[0].X < 1.5f);
        // Both checks read a small X for opposite reasons. The world particle did not go along
        // with the emitter to 5, while the local one did, but its stored position is an offset
        // from the emitter.
        Assert.True(local.Positions[0].X < 1.5f, "local positions are relative to the emitter");
    }


    [Theory]
    [InlineData(ParticleSimulationSpace.World)]
    [InlineData(ParticleSimulationSpace.Local)]
    public void Emitting_at_a_point_starts_the_particles_there_whatever_the_space_and_without_playing(ParticleSimulationSpace space)
    {
        // A burst of zero leaves EmitAt as the only source, and the zero speed and radius below
        // remove any scatter, so the particles must sit exactly on the point.
        ParticleSystem p = Burst("glints", 0, lifetime: 10f);
        p.SpeedRange = Vector2.Zero;
        p.Shape = ParticleShape.Sphere;
        p.ShapeRadius = 0f;
        p.SimulationSpace = space;
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var point = new Vector3(11, 1, -3);
        p.Stop(stopBehavior: ParticleStopBehavior.StopEmittingAndClear);
        Assert.False(p.IsPlaying);

        p.EmitAt(point, 3);

        Assert.Equal(3, p.ParticleCount);
        // Local positions undo the emitter's offset and then its scale: (11 - 10) / 2 = 0.5, 1 / 2
        // = 0.5 and -3 / 2 = -1.5.
        Vector3 expected = space == ParticleSimulationSpace.World ? point : new Vector3(0.5f, 0.5f, -1.5f);
        foreach (Vector3 at in p.Positions)
        {
            Assert.True(Vector3.Distance(expected, at) < 1e-4f, $"{at} is not {expected}");
        }
        // They live on like any other particle.
        _host.Step(Frame);
        Assert.Equal(3, p.ParticleCount);
    }
    [Fact]
    public void A_trail_adds_points_as_its_object_moves_and_drops_them_when_they_expire()
    {
        SceneObject obj = Engine.CreateObject("hand");
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (int i = 0; i < 10; i++)
        {
            // Each move of 0.5 exceeds the minimum distance of 0.1, so every step adds a point.
            // The ten steps take about 0.17 seconds, so none expires yet.
            obj.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            _host.Step(Frame);
        }
        Assert.Equal(10, trail.PointCount);
        Assert.Equal(Vector3.Zero, trail.GetPosition(0));
        Assert.True(trail.Bounds.Contains(new Vector3(4.5f, 0, 0)));

        // The oldest point is now about 0.45 seconds old, just inside the lifetime of 0.5. Another
        // half second takes all the laid points past it.
        _host.StepSeconds(0.3, Frame);
        Assert.Equal(10, trail.PointCount);
        _host.StepSeconds(0.5, Frame);
        // A still object keeps a single point where it stands: the ribbon has shrunk to nothing.
        Assert.Equal(1, trail.PointCount);
        Assert.Equal(new Vector3(4.5f, 0, 0), trail.GetPosition(0));

        obj.Transform.Position = new Vector3(9, 0, 0);
        _host.Step(Frame);
        // Clear drops even the single point that a still object keeps.
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        trail.Enabled = false;
        // A move of 1 would add a point if the trail were enabled.
        obj.Transform.Position = new Vector3(10, 0, 0);
        _host.Step(Frame);
        Assert.Equal(0, trail.PointCount);
    }
}
