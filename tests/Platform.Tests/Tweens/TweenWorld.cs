/*
 * Drives an engine by hand for the tween tests: the constructor seeds its random numbers and
 * attaches an in-memory log, and the step methods run frames of a chosen length. Tests create
 * objects and tweens between steps and read the results afterwards.
 */
using Snowdrift.Platform;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Scenes;

namespace Snowdrift.Tests.Platform.Tweens;

/// <summary>A seeded engine whose log is kept, stepped with fixed frame times.</summary>
internal sealed class TweenWorld
{
    public const double Frame = 1.0 / 60.0;

    public TweenWorld(int seed = 1)
    {
        Engine = new Engine();
        Engine.Random.Seed(seed);
        Log = new MemoryLogSink();
        Engine.Log.AddSink(Log);
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; }

    /// <summary>
    /// Filters the log anew on each read, so an array taken earlier doesn't show later errors.
    /// </summary>
    public IReadOnlyList<string> Errors =>
        Log.Entries.Where(e => e.Severity == LogSeverity.Error).Select(e => e.Message).ToArray();

    public SceneObject Make(string name, Transform? parent = null) => Engine.CreateObject(name, parent);

    public void Step(int frames = 1, double seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.RunFrame(seconds);
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds; returns the frames it took.</summary>
    public int StepUntil(Func<bool> done, double seconds = Frame, int maxFrames = 10_000)
    {
        // The condition is tested after a frame, so one that already holds still costs a frame and
        // returns 1.
        for (int i = 1; i <= maxFrames; i++)
        {
            Engine.RunFrame(seconds);
            if (done())
            {
                return i;
            }
        }
        throw new TimeoutException("The condition never held.");
    }
}
