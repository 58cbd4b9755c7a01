namespace Snowdrift.Platform.Raylib;

/// <summary>
/// Tells whether a window can be opened, without touching the window library: opening a window
/// with no display (or making any GPU resource before a window exists) ends the process with a
/// fault .NET cannot catch, so the choice between headless and windowed is made here first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>
    /// True on Windows and macOS, and elsewhere when <c>DISPLAY</c> or <c>WAYLAND_DISPLAY</c> is set.
    /// </summary>
    public static bool IsAvailable() => IsAvailable(Environment.GetEnvironmentVariable);

    /// <summary>The same test over another environment (tests).</summary>
    public static bool IsAvailable(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return true;
        }
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }
}
