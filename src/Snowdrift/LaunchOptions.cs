namespace Snowdrift;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>The persistent data directory, when overridden.</summary>
    public string? DataDir { get; init; }
    /// <summary>The configuration folder, when overridden.</summary>
    public string? ConfigDir { get; init; }
    /// <summary>The log folder, when overridden.</summary>
    public string? LogDir { get; init; }
    /// <summary>No window: frames paced in real time.</summary>
    public bool Headless { get; init; }
    /// <summary>No window, frames as fast as possible, no network.</summary>
    public bool Fast { get; init; }
    /// <summary>Quit after this many frames.</summary>
    public long? Frames { get; init; }
    /// <summary>The window size.</summary>
    public WindowSize Window { get; init; } = WindowSize.Default;
    /// <summary>A PNG to write after the last frame of <see cref="Frames"/>.</summary>
    public string? Screenshot { get; init; }
    /// <summary>Print frame-time statistics at the end.</summary>
    public bool FrameReport { get; init; }
    /// <summary>With the frame report, also draw with the stock unlit shader and compare.</summary>
    public bool Baseline { get; init; }
    /// <summary>Draw the debug guides.</summary>
    public bool Guides { get; init; }
    /// <summary>Treat the machine as offline: no request leaves the process.</summary>
    public bool Offline { get; init; }
    /// <summary>Replaces the event endpoint in use.</summary>
    public string? EventUrl { get; init; }
    /// <summary>Replaces the session endpoint in use.</summary>
    public string? SessionUrl { get; init; }
    /// <summary>Open the UI gallery; a window's name opens only that one ("" cycles all).</summary>
    public string? UiGallery { get; init; }
    /// <summary>The scene to start with instead of the first one.</summary>
    public string? Scene { get; init; }
    /// <summary>Which mobile build the desktop stands in for ("android" or "ios"), when overridden.</summary>
    public string? DeviceTarget { get; init; }
    /// <summary>Behave as a development build.</summary>
    public bool DevelopmentBuild { get; init; }
    /// <summary>Show the debug options panel from the start (F3 toggles it).</summary>
    public bool DebugPanel { get; init; }
    /// <summary>Seed of the shared random generator.</summary>
    public int? Seed { get; init; }

    /// <summary>A bot plays the game; the devices' input is ignored.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Quit after this many levels have ended (won or lost).</summary>
    public int? Levels { get; init; }
    /// <summary>The level counter's value for this run, set before the first level is played.</summary>
    public int? StartLevel { get; init; }
    /// <summary>Each level, once over, is followed by the start level (level 1 without one) instead of the next.</summary>
    public bool RepeatLevel { get; init; }

    /// <summary>In the window, every frame is one target frame of game time, however long it took.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>The upgrades window opens over the menu at the start.</summary>
    public bool OpenUpgrades { get; init; }

    /// <summary>How well the autoplay bot plays.</summary>
    public global::Snowdrift.Autoplay.BotSkill BotSkill { get; init; } = global::Snowdrift.Autoplay.BotSkill.Careful;
    /// <summary>The character's size as each level starts running, in place of the start size.</summary>
    public float? StartSize { get; init; }

    /// <summary>A WAV file that receives what the game plays (effects and music, mixed), in the window and headless.</summary>
    public string? SoundOut { get; init; }
    /// <summary>Open no sound device.</summary>
    public bool NoSound { get; init; }

    /// <summary>
    /// The content folder to use instead of the one found beside the program or the repository
    /// (no command-line option: tests start the game on a changed copy of the content).
    /// </summary>
    public string? ContentDir { get; init; }

    /// <summary>True when no window is opened.</summary>
    public bool IsHeadless => Headless || Fast;
}
