namespace Snowdrift.Platform.Storage;

/// <summary>
/// The program's three folders: the persistent data directory (save files, the event queue, the
/// installation id, preferences; emptied by the debug reset), the configuration folder (the
/// settings file) and the state folder (the log). On Linux they follow the XDG variables
/// (<c>$XDG_DATA_HOME</c>, <c>$XDG_CONFIG_HOME</c>, <c>$XDG_STATE_HOME</c>, each under
/// "SnowdriftDash"); on Windows and macOS their usual equivalents. Each can be overridden.
/// </summary>
public sealed record AppFolders(string Data, string Config, string State)
{
    /// <summary>The folder name under each base folder.</summary>
    public const string ProductFolder = "SnowdriftDash";

    /// <summary>The folders of this user on this system, with optional overrides.</summary>
    public static AppFolders ForCurrentUser(string? dataOverride = null, string? configOverride = null, string? stateOverride = null)
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string data;
        string config;
        string state;
        if (OperatingSystem.IsWindows())
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            string roaming = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            data = Path.Combine(local, ProductFolder, "Data");
            config = Path.Combine(roaming, ProductFolder);
            state = Path.Combine(local, ProductFolder, "Logs");
        }
        else if (OperatingSystem.IsMacOS())
        {
            string support = Path.Combine(home, "Library", "Application Support", ProductFolder);
            data = Path.Combine(support, "Data");
            config = Path.Combine(home, "Library", "Preferences", ProductFolder);
            state = Path.Combine(home, "Library", "Logs", ProductFolder);
        }
        else
        {
            data = Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), ProductFolder);
            config = Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), ProductFolder);
            state = Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), ProductFolder);
        }
        return new AppFolders(
            Path.GetFullPath(dataOverride ?? data),
            Path.GetFullPath(configOverride ?? config),
            Path.GetFullPath(stateOverride ?? state));
    }

    /// <summary>Three fresh folders under the system's temporary folder (tests and throwaway runs).</summary>
    public static AppFolders Temporary()
    {
        string root = Path.Combine(Path.GetTempPath(), "snowdrift-" + Guid.NewGuid().ToString("N")[..12]);
        return new AppFolders(Path.Combine(root, "data"), Path.Combine(root, "config"), Path.Combine(root, "state"));
    }

    private static string Xdg(string variable, string fallback)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        // The XDG rules say a relative value is invalid and must be ignored.
        return !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;
    }
}
