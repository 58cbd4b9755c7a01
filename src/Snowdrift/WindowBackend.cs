using Snowdrift.Platform;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Raylib;

namespace Snowdrift;

/// <summary>Chooses and runs the desktop window (the choice is made before any window call).</summary>
public static class WindowBackend
{
    /// <summary>True when a display can be opened.</summary>
    public static bool IsDisplayAvailable() => DisplayProbe.IsAvailable();

    /// <summary>Runs the game in a window until it quits; returns the exit code.</summary>
    public static int Run(Engine engine, LaunchOptions options, Action loadFirstScene, IInputSource? input = null)
    {
        var window = new WindowOptions
        {
            Width = options.Window.Width,
            Height = options.Window.Height,
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FrameReport = options.FrameReport,
            Baseline = options.Baseline,
            Guides = options.Guides,
            Sound = !options.NoSound,
            FixedFrameTime = options.FixedFrameTime,
        };
        return RaylibHost.Run(engine, window, () =>
        {
            loadFirstScene();
            DebugPanel.Attach(engine, options.DebugPanel);
        }, null, input);
    }
}
