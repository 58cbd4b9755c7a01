namespace Snowdrift.Platform.Raylib.Audio;

/// <summary>
/// Whether the machine may have a sound device, asked before raylib's audio starts: on Linux,
/// opening a device where there is none makes the sound library print a dozen lines to the
/// console. Elsewhere the device is simply tried.
/// </summary>
public static class SoundCardProbe
{
    /// <summary>
    /// False on Linux when the kernel lists no sound card and no sound server's socket is there
    /// (a server, a container, a virtual screen); true otherwise.
    /// </summary>
    public static bool MayHaveDevice() => !OperatingSystem.IsLinux() || MayHaveDevice(ReadCards(), Environment.GetEnvironmentVariable, File.Exists);

    /// <summary>
    /// The rule, from the text of the kernel's card list (null when it is missing), the
    /// environment and a file test: a listed card, or a sound server reachable through its
    /// socket (a remote or sandboxed desktop may have one without a card of its own).
    /// </summary>
    public static bool MayHaveDevice(string? cards, Func<string, string?> environment, Func<string, bool> fileExists)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(fileExists);
        if (cards is not null && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase) && cards.Trim().Length > 0)
        {
            return true;
        }
        if (!string.IsNullOrEmpty(environment("PULSE_SERVER")))
        {
            return true;
        }
        string? runtime = environment("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (fileExists(Path.Combine(runtime, "pulse", "native")) || fileExists(Path.Combine(runtime, "pipewire-0")));
    }

    private static string? ReadCards()
    {
        try
        {
            return File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
