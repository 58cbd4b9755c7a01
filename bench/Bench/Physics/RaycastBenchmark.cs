/*
 * Builds one scene in Setup, then casts the same 100 rays through it in both benchmarks. Setup
 * keeps the physics system and three parallel arrays in which index i describes one ray by origin,
 * direction and reach. FirstHits and AllHits only read these arrays, so repeated calls do the same
 * work. Setup also calls both once and throws when either finds nothing.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowdrift.Bench.Core;
using Snowdrift.Platform;
using Snowdrift.Platform.Physics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Bench.Physics;

/// <summary>
/// 100 ray casts with a layer mask against 500 colliders (boxes and spheres along a track, a
/// fifth of them on the obstacle layer): the light tests of a frame, first hit only, and the
/// same rays collecting all hits into a reused list.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class RaycastBenchmark
{
    public const int ColliderCount = 500;
    public const int RayCount = 100;
    private const int ObstacleLayer = 12;

    private readonly List<RaycastHit> _hits = new();
    private IPhysicsSystem _physics = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;
    private float[] _lengths = null!;
    private LayerMask _mask;

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine();
        _physics = engine.Physics!;
        // The fixed seed repeats the same scene and rays in each run. The draws form one sequence,
        // so adding or moving one shifts the values after it and makes results no longer
        // comparable.
        var random = new Random(7);
        for (int i = 0; i < ColliderCount; i++)
        {
            SceneObject obj = engine.CreateObject($"prop{i}");
            // Indices 0, 5, 10 and so on go to the obstacle layer, 100 in all; as the shape
            // alternates with i, these split into 50 boxes and 50 spheres.
            obj.Layer = i % 5 == 0 ? ObstacleLayer : 0;
            obj.Transform.Position = new Vector3((float)(random.NextDouble() * 12.0) - 6f, (float)(random.NextDouble() * 3.0), (float)(random.NextDouble() * 150.0));
            if (i % 2 == 0)
            {
                obj.Attach(new BoxCollider { Size = new Vector3(0.5f + (float)random.NextDouble(), 1f, 0.5f + (float)random.NextDouble()) });
            }
            else
            {
                obj.Attach(new SphereCollider { Radius = 0.3f + (0.5f * (float)random.NextDouble()) });
            }
        }
        _mask = LayerMask.Of(ObstacleLayer);
        _origins = new Vector3[RayCount];
        _directions = new Vector3[RayCount];
        _lengths = new float[RayCount];
        for (int i = 0; i < RayCount; i++)
        {
            // From the character to lamps a few units away along the track.
            var from = new Vector3((float)(random.NextDouble() * 10.0) - 5f, 0.5f, (float)(random.NextDouble() * 150.0));
            var lamp = new Vector3((float)(random.NextDouble() * 10.0) - 5f, 4f, from.Z + (float)(random.NextDouble() * 16.0) - 8f);
            _origins[i] = from;
            // Not scaled to unit length; the reach goes separately, from 3.5 (straight up from 0.5
            // to 4) to about 13.3.
            _directions[i] = lamp - from;
            _lengths[i] = Vector3.Distance(lamp, from);
        }
        if (FirstHits() == 0 || AllHits() == 0)
        {
            throw new InvalidOperationException("No ray hit anything: the benchmark measures nothing.");
        }
    }

    [Benchmark(Description = "100 masked rays, first hit, 500 colliders")]
    public int FirstHits()
    {
        int blocked = 0;
        for (int i = 0; i < RayCount; i++)
        {
            if (_physics.Raycast(_origins[i], _directions[i], out _, _lengths[i], _mask))
            {
                blocked++;
            }
        }
        return blocked;
    }

    [Benchmark(Description = "100 rays, all hits into a reused list, 500 colliders")]
    public int AllHits()
    {
        int hits = 0;
        for (int i = 0; i < RayCount; i++)
        {
            // Uses the default mask instead of _mask, and hands the same list to each call.
            hits += _physics.RaycastAll(_origins[i], _directions[i], _hits, _lengths[i], LayerMask.DefaultRaycast);
        }
        return hits;
    }
}
