namespace Snowdrift.Platform.Raylib;

/// <summary>What the desktop window is asked to do; the executable fills it from its command line.</summary>
public sealed record WindowOptions
{
    /// <summary>The window's title.</summary>
    public const string Title = "Snowdrift Dash";

    /// <summary>Initial window width in pixels.</summary>
    public int Width { get; init; } = 540;

    /// <summary>Initial window height in pixels.</summary>
    public int Height { get; init; } = 960;

    /// <summary>Stop after this many frames (null: until the window closes or the game quits).</summary>
    public long? Frames { get; init; }

    /// <summary>A PNG written after the last frame (the game area only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Run without the frame-rate wait and print frame-time statistics at the end.</summary>
    public bool FrameReport { get; init; }

    /// <summary>With <see cref="FrameReport"/>: also draw with the stock unlit shader and print the ratio.</summary>
    public bool Baseline { get; init; }

    /// <summary>Draw the debug guides.</summary>
    public bool Guides { get; init; }

    /// <summary>Open the sound device (false: the game plays to no device; a recording still gets the mix).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>
    /// Every frame advances the game by one target frame (1/60 s) whatever the real time it took, so
    /// that a frame number means the same moment of play on any machine (for pictures taken at a
    /// given frame). Off: the game follows real time.
    /// </summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>
    /// The content folder (fonts); null looks for a <c>content</c> folder beside the program and
    /// then in the folders above it.
    /// </summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Where the frame report is printed (null: standard output).</summary>
    public TextWriter? ReportWriter { get; init; }

    /// <summary>Frames run before the frame report starts counting (shader compiles, first uploads).</summary>
    public int WarmUpFrames { get; init; } = 30;
}
