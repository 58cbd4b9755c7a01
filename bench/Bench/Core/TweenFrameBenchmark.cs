using System.Numerics;
using BenchmarkDotNet.Attributes;
using Snowdrift.Platform;
using Snowdrift.Platform.Routines;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Tweens;

namespace Snowdrift.Bench.Core;

/// <summary>
/// One headless frame with 10,000 running tweens and 1,000 waiting routines, and each load alone
/// to tell their costs apart. The tweens loop endlessly back and forth, so every measured frame
/// is the steady state: nothing should be allocated.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(InProcessShortRunConfig))]
public class TweenFrameBenchmark
{
    public const int TweenCount = 10_000;
    public const int RoutineCount = 1_000;
    private const int RoutinesPerHost = 10;
    private const double FrameTime = 1.0 / 60.0;

    private Engine _engine = null!;

    public enum Workload
    {
        TweensAndRoutines,
        TweensOnly,
        RoutinesOnly,
    }

    [Params(Workload.TweensAndRoutines, Workload.TweensOnly, Workload.RoutinesOnly)]
    public Workload Load { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Random.Seed(1);
        if (Load != Workload.RoutinesOnly)
        {
            MakeTweens();
        }
        if (Load != Workload.TweensOnly)
        {
            MakeRoutines();
        }
        // Past every tween's first frame and start, and past the lists' growth.
        for (int i = 0; i < 120; i++)
        {
            _engine.RunFrame(FrameTime);
        }
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(FrameTime);

    private void MakeTweens()
    {
        SceneObject root = _engine.CreateObject("Tweens");
        Ease[] eases = Enum.GetValues<Ease>();
        for (int i = 0; i < TweenCount; i++)
        {
            SceneObject obj = _engine.CreateObject($"Tweened {i}", root.Transform);
            Transform t = obj.Transform;
            float seconds = 0.5f + (i % 7 * 0.1f);
            Tween tween = (i % 4) switch
            {
                0 => t.TweenPosition(new Vector3(i % 13, 1f, i % 17), seconds),
                1 => t.TweenLocalRotation(new Vector3(0f, 90f + (i % 90), 0f), seconds),
                2 => t.TweenScale(new Vector3(2f, 0.5f, 1f), seconds),
                _ => FloatTween(obj, seconds),
            };
            tween.WithEase(eases[i % eases.Length]).WithLoops(-1, LoopKind.BackAndForth).WithId(obj);
        }
    }

    private Tween FloatTween(SceneObject obj, float seconds)
    {
        Level level = obj.AddComponent<Level>();
        return _engine.Tweens.To(() => level.Value, v => level.Value = v, 1f, seconds).WithTarget(level);
    }

    private void MakeRoutines()
    {
        var wait = new WaitForSeconds(0.5f);
        for (int h = 0; h < RoutineCount / RoutinesPerHost; h++)
        {
            RoutineHost host = _engine.CreateObject($"Host {h}").AddComponent<RoutineHost>();
            for (int r = 0; r < RoutinesPerHost; r++)
            {
                host.StartRoutine(r % 2 == 0 ? RoutineHost.WaitSecondsForever(wait) : RoutineHost.WaitFramesForever());
            }
        }
    }

    /// <summary>A component with a value that a getter-and-setter tween moves, like a light's range.</summary>
    public sealed class Level : Component
    {
        public float Value { get; set; }
    }
}
