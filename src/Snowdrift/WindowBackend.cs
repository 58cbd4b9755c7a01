using Snowdrift.Platform;
using Snowdrift.Platform.Hosting;

namespace Snowdrift;

/// <summary>Chooses and runs the desktop window (the choice is made before any window call).</summary>
public static class WindowBackend
{
    /// <summary>True when a display can be opened.</summary>
    public static bool IsDisplayAvailable() =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Runs the game in a window until it quits; returns the exit code.</summary>
    public static int Run(Engine engine, LaunchOptions options, Action loadFirstScene)
    {
        // The window comes with the desktop backend; until it is wired, run the same frames headless.
        loadFirstScene();
        FrameLoop.Run(engine, fast: false, options.Frames);
        return 0;
    }
}
