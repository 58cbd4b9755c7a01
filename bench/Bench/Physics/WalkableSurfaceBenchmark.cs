/*
 * Lays out the track once in Setup, then times three operations on that one engine. Rebuild runs
 * the whole surface build, Recut toggles one obstacle and lets the navigation update take it in,
 * and AgentsPhase moves the runner before the same update. State carries over between calls: the
 * obstacle stays as the last Recut left it, and the runner goes on from its last position.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowdrift.Bench.Core;
using Snowdrift.Platform;
using Snowdrift.Platform.Navigation;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Bench.Physics;

/// <summary>
/// The walkable surface of a 150 x 12 track made of 15 floor boxes with 20 carving obstacles:
/// a full rebuild (what a level reset costs), a re-cut after one obstacle opens (what a broken
/// obstacle costs), and the agents' phase of a frame with the character running along it.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class WalkableSurfaceBenchmark
{
    private Engine _engine = null!;
    private NavigationSystem _navigation = null!;
    private WalkableSurfaceBuilder _builder = null!;
    private SceneObject _opening = null!;
    private Transform _runner = null!;
    private float _z;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _navigation = (NavigationSystem)_engine.Navigation!;
        for (int i = 0; i < 15; i++)
        {
            SceneObject floor = _engine.CreateObject($"floor{i}");
            // Centres are 10 apart but boxes are 10.2 long, so neighbours overlap by 0.2: floor 0
            // ends at 10.1 and floor 1 starts at 9.9. The tops lie at height 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, (i * 10f) + 5f);
            floor.Attach(new BoxCollider { Size = new Vector3(12f, 1f, 10.2f) });
            floor.AddComponent<WalkableFloor>();
        }
        for (int i = 0; i < 20; i++)
        {
            SceneObject obstacle = _engine.CreateObject($"obstacle{i}");
            obstacle.Transform.Position = new Vector3((i % 3) - 1f, 0.5f, 5f + (i * 7f));
            obstacle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * i);
            obstacle.Attach(new NavigationObstacle { Size = new Vector3(2f, 1f, 1f) });
            // Overwritten on each pass, so Recut toggles the last obstacle, at x 0 and z 138.
            _opening = obstacle;
        }
        _builder = _engine.CreateObject("builder").AddComponent<WalkableSurfaceBuilder>();
        _builder.Rebuild();
        SceneObject runner = _engine.CreateObject("runner");
        runner.Attach(new NavigationAgent { Radius = 0.5f });
        _runner = runner.Transform;
        AgentsPhase();
    }

    [Benchmark(Description = "rebuild: 150 x 12 track, 15 floors, 20 obstacles")]
    public void Rebuild() => _builder.Rebuild();

    [Benchmark(Description = "re-cut after an obstacle opens or closes")]
    public void Recut()
    {
        // Calls alternate between closing and opening, so the measured time is a mix of both.
        _opening.SetActive(!_opening.ActiveSelf);
        _navigation.UpdateAgents();
    }

    [Benchmark(Description = "agents' phase: one agent pushed against the side")]
    public void AgentsPhase()
    {
        // Advances 0.15 per call and starts again at 1 once past 140, which keeps the runner
        // beside the track. Its x of 7 lies outside the floor's half width of 6.
        _z = _z > 140f ? 1f : _z + 0.15f;
        _runner.Position = new Vector3(7f, 0f, _z);
        _navigation.UpdateAgents();
    }
}
