using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowdrift.Bench.Core;
using Snowdrift.Platform;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Bench.Physics;

/// <summary>
/// The physics part of a frame in a snowy level: 2,000 static trigger spheres (the pickups of a
/// 150 x 12 track) and one kinematic character whose trigger box runs along the track at the
/// end-level speed, entering and leaving pickups all the time. One operation is one fixed step
/// (sync, world step, trigger detection and dispatch to a counting component).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class TriggerFieldBenchmark
{
    public const int PickupCount = 2_000;
    private const float Speed = 8f;
    private const float Step = 0.02f;

    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private Transform _player = null!;
    private ContactCounter _counter = null!;
    private float _z;
    private float _direction = 1f;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _world = (PhysicsWorld)_engine.Physics!;
        const int Columns = 12;
        int rows = (PickupCount + Columns - 1) / Columns;
        float spacing = 150f / rows;
        SceneObject level = _engine.CreateObject("level");
        int made = 0;
        for (int r = 0; r < rows && made < PickupCount; r++)
        {
            for (int c = 0; c < Columns && made < PickupCount; c++, made++)
            {
                SceneObject pickup = _engine.CreateObject("Pickup_Collider", level.Transform);
                pickup.Transform.Position = new Vector3(c - 5.5f, 0.5f, r * spacing);
                pickup.Attach(new SphereCollider { Radius = 0.5f, IsTrigger = true });
            }
        }
        SceneObject player = _engine.CreateObject("player");
        player.Attach(new PhysicsBody { IsKinematic = true });
        player.Attach(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true, Center = new Vector3(0f, 0.5f, 0f) });
        _counter = new ContactCounter();
        player.Attach(_counter);
        _player = player.Transform;
        for (int i = 0; i < 200; i++)
        {
            PhysicsStep();
        }
        if (_counter.Enters == 0)
        {
            throw new InvalidOperationException("The character never met a pickup: the benchmark measures nothing.");
        }
    }

    [Benchmark(Description = "2,000 static triggers, one kinematic character: one physics step")]
    public void PhysicsStep()
    {
        _z += _direction * Speed * Step;
        if (_z > 150f || _z < 0f)
        {
            _direction = -_direction;
        }
        _player.Position = new Vector3(0.3f, 0f, _z);
        _world.Step(Step);
    }

    /// <summary>Counts trigger contacts, so the dispatch reaches a component as in the game.</summary>
    public sealed class ContactCounter : Component
    {
        public int Enters { get; private set; }

        public int Exits { get; private set; }

        protected override void OnTriggerBegin(Collider other) => Enters++;

        protected override void OnTriggerEnd(Collider other) => Exits++;
    }
}
