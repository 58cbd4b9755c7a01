using System.Diagnostics;
using Snowdrift.Platform.Input;

namespace Snowdrift.Platform.Hosting;

/// <summary>
/// The headless main loop: frames paced in real time at the target frame rate, or, in a fast
/// run, as fast as the machine allows with each frame one target frame long and real time
/// advancing by the same step. Ends when the engine is asked to quit or after a frame limit,
/// and always through <see cref="Engine.Quit"/>.
/// </summary>
public static class FrameLoop
{
    /// <summary>
    /// Runs frames until asked to stop; returns the number of frames run. <paramref name="input"/>
    /// (a script, for an autoplay run) writes each frame's input just before the frame runs;
    /// without one the frames see no input.
    /// </summary>
    public static long Run(Engine engine, bool fast, long? frameLimit, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long frames = 0;
        var watch = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (!engine.QuitRequested && (frameLimit is null || frames < frameLimit))
            {
                double target = 1.0 / engine.Clock.TargetFrameRate;
                double elapsed;
                if (fast)
                {
                    elapsed = target;
                }
                else
                {
                    double now = watch.Elapsed.TotalSeconds;
                    double wait = target - (now - last);
                    if (wait > 0.002)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
                    }
                    while (watch.Elapsed.TotalSeconds - last < target)
                    {
                        Thread.SpinWait(64);
                    }
                    now = watch.Elapsed.TotalSeconds;
                    elapsed = frames == 0 ? target : now - last;
                    last = now;
                }
                input?.Update(engine);
                engine.RunFrame(elapsed);
                frames++;
            }
        }
        finally
        {
            engine.Quit();
        }
        return frames;
    }
}
