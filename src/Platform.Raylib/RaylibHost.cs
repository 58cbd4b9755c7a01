using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Snowdrift.Platform.Audio;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Raylib.Audio;
using Snowdrift.Platform.Storage;
using Snowdrift.Platform.Raylib.Debug;
using Snowdrift.Platform.Raylib.Input;
using Snowdrift.Platform.Raylib.Rendering;
using Snowdrift.Platform.Raylib.Text;
using Snowdrift.Platform.UI;
using RL = Raylib_cs.Raylib;

namespace Snowdrift.Platform.Raylib;

/// <summary>
/// The desktop window and its loop: a resizable portrait window letterboxed to 9:16, frames paced
/// at the clock's target rate without vsync, the input source, the renderer, the debug panel,
/// full screen on F11, the screenshot after the last frame and the frame report. Main thread only.
/// </summary>
public static class RaylibHost
{
    /// <summary>Exit code when no display can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    private const int BaselineBlock = 10;

    /// <summary>
    /// Opens the window, runs <paramref name="engine"/>'s frames until the window closes, the
    /// engine is asked to quit, <paramref name="shouldStop"/> says so or <see cref="WindowOptions.Frames"/>
    /// have run, then quits the engine (its quit notification runs while the window still exists)
    /// and closes the window. <paramref name="onWindowOpened"/> runs once the window and the
    /// renderer exist (load the first scene there). Call it only when
    /// <see cref="DisplayProbe.IsAvailable()"/> is true; without a display it returns
    /// <see cref="NoDisplayExitCode"/> without touching the window library. Returns 0, or 1 when
    /// the screenshot could not be written or the frame loop failed. <paramref name="input"/> (a
    /// script, for an autoplay run) replaces the mouse and keys as the game's input; the window
    /// still closes and still answers F11 and F3 from the keyboard.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options, Action? onWindowOpened = null, Func<bool>? shouldStop = null, IInputSource? input = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        if (!DisplayProbe.IsAvailable())
        {
            engine.Log.Error("No display (DISPLAY and WAYLAND_DISPLAY are unset): the window cannot open.");
            return NoDisplayExitCode;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // No vsync: frames are paced here, at the clock's target rate.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(Math.Max(90, options.Width), Math.Max(160, options.Height), WindowOptions.Title);
        if (!RL.IsWindowReady())
        {
            engine.Log.Error("The window could not be opened.");
            return 1;
        }
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            WindowIcon.Apply();
            RL.SetWindowMinSize(90, 160);
            return RunOpen(engine, options, onWindowOpened, shouldStop, input);
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    private static int RunOpen(Engine engine, WindowOptions options, Action? onWindowOpened, Func<bool>? shouldStop, IInputSource? script)
    {
        string? content = ContentLocator.Find(options.ContentDirectory);
        string? fontPath = content is null ? null : Path.Combine(content, ContentLocator.FontFile);
        using FontAtlas font = FontAtlas.Load(fontPath, message => engine.Log.Warning(message));
        using var renderer = new RaylibRenderer(engine, font) { DrawGuides = options.Guides || engine.Guides.Enabled };
        using var panel = new ImGuiLayer(message => engine.Log.Warning(message));
        var input = new WindowInputSource(new RaylibRawInput(), script);
        using RaylibAudioDevice? sound = OpenSound(engine, options.Sound);
        engine.Renderer = renderer;
        engine.Services.Set(renderer);
        engine.Guides.Enabled |= options.Guides;
        engine.Services.Set(panel);
        FontTextMeasurer? measurer = null;

        int exitCode = 0;
        long frames = 0;
        long frameLimit = options.Frames ?? (options.FrameReport ? 600 : long.MaxValue);
        int capacity = (int)Math.Min(frameLimit, 1_000_000);
        var lit = new FrameStatistics(options.FrameReport ? capacity : 0);
        var unlit = new FrameStatistics(options.FrameReport && options.Baseline ? capacity : 0);
        var stages = new FrameStageReport(options.FrameReport ? capacity : 0);
        var pacer = new FramePacer();
        // The player's settings choose full screen (F11 changes them too); without them F11 alone does.
        PlayerSettings? playerSettings = engine.Services.Get<PlayerSettings>();
        bool fullScreen = false;
        try
        {
            // The first scene is built at the window's size: what it sizes from the screen
            // (a joystick's radius) must not see the headless default.
            GameArea opened = GameArea.Fit(RL.GetRenderWidth(), RL.GetRenderHeight());
            engine.Screen.SetSize(opened.Width, opened.Height);
            onWindowOpened?.Invoke();
            long lastStart = 0;
            long lastEnd = Stopwatch.GetTimestamp();
            long lastAllocated = GC.GetAllocatedBytesForCurrentThread();
            while (frames < frameLimit && !engine.QuitRequested && !(shouldStop?.Invoke() ?? false))
            {
                if (RL.WindowShouldClose())
                {
                    engine.RequestQuit();
                    break;
                }
                int fbWidth = RL.GetRenderWidth();
                int fbHeight = RL.GetRenderHeight();
                GameArea area = GameArea.Fit(fbWidth, fbHeight);
                engine.Screen.SetSize(area.Width, area.Height);
                renderer.SetTarget(area, fbWidth, fbHeight);
                bool baselineFrame = options.FrameReport && options.Baseline && (frames / BaselineBlock) % 2 == 1;
                renderer.Baseline = baselineFrame;

                // The interface toolkit may come with the first scene or a later one: lay its texts
                // out in the font they are drawn with.
                if (engine.Ui is UiSystem ui && (measurer is null || !ReferenceEquals(ui.TextMeasurer, measurer)))
                {
                    measurer = MeasurerFor(ui, font);
                }

                input.Update(engine, area, panel.WantsMouse, panel.WantsKeyboard);
                if (input.WentDown(Key.F11))
                {
                    if (playerSettings is null)
                    {
                        RL.ToggleBorderlessWindowed();
                        fullScreen = !fullScreen;
                    }
                    else
                    {
                        playerSettings.FullScreen = !playerSettings.FullScreen;
                        if (playerSettings.Save() is { } failure)
                        {
                            engine.Log.Warning($"The settings could not be saved: {failure}.");
                        }
                    }
                }
                if (playerSettings is not null && playerSettings.FullScreen != fullScreen)
                {
                    RL.ToggleBorderlessWindowed();
                    fullScreen = playerSettings.FullScreen;
                }
                renderer.DrawGuides = engine.Guides.Enabled;
                if (input.WentDown(Key.F3))
                {
                    panel.Visible = !panel.Visible;
                }
                if (input.WentDown(Key.M))
                {
                    engine.Audio.Muted = !engine.Audio.Muted;
                    engine.Log.Info(engine.Audio.Muted ? "Sound muted (M again to unmute)." : "Sound on.");
                }

                long start = Stopwatch.GetTimestamp();
                double realSeconds = lastStart == 0 ? 1.0 / engine.Clock.TargetFrameRate : (double)(start - lastStart) / Stopwatch.Frequency;
                lastStart = start;

                RL.BeginDrawing();
                RL.ClearBackground(Raylib_cs.Color.Black);
                engine.RunFrame(options.FixedFrameTime ? 1.0 / engine.Clock.TargetFrameRate : realSeconds);
                panel.Frame(fbWidth, fbHeight, (float)realSeconds);
                frames++;
                bool last = frames >= frameLimit;
                if (last && options.ScreenshotPath is { } shot)
                {
                    string? failure = Screenshot.Capture(shot, area);
                    if (failure is null)
                    {
                        engine.Log.Info($"Screenshot written to {Path.GetFullPath(shot)}.");
                    }
                    else
                    {
                        engine.Log.Error($"The screenshot {shot} could not be written: {failure}.");
                        exitCode = 1;
                    }
                }
                RL.EndDrawing();

                long end = Stopwatch.GetTimestamp();
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                if (options.FrameReport && frames > options.WarmUpFrames)
                {
                    double ms = (end - lastEnd) * 1000.0 / Stopwatch.Frequency;
                    (baselineFrame ? unlit : lit).Add(ms, allocated - lastAllocated);
                    if (!baselineFrame)
                    {
                        FrameStages frame = engine.FrameStages;
                        stages.Add(frame, end - lastEnd - frame.TotalTicks, allocated - lastAllocated - frame.TotalBytes);
                    }
                }
                lastEnd = end;
                lastAllocated = allocated;

                if (!options.FrameReport)
                {
                    pacer.Wait(engine.Clock.TargetFrameRate);
                }
            }
        }
        catch (Exception ex)
        {
            engine.Log.Error($"The frame loop failed: {ex}");
            exitCode = 1;
        }
        finally
        {
            engine.Quit();
            if (ReferenceEquals(engine.Renderer, renderer))
            {
                engine.Renderer = null;
            }
            engine.Services.Remove<RaylibRenderer>();
            engine.Services.Remove<ImGuiLayer>();
            if (sound is not null && engine.AudioOutput is { } output && ReferenceEquals(output.Device, sound))
            {
                output.Device = null;
            }
            if (engine.Ui is UiSystem ui && measurer is not null && ReferenceEquals(ui.TextMeasurer, measurer))
            {
                // The font goes with the window; headless measuring takes over again.
                ui.TextMeasurer = HeadlessTextMeasurer.Instance;
            }
        }

        if (options.FrameReport)
        {
            TextWriter report = options.ReportWriter ?? Console.Out;
            report.WriteLine(FormatReport(lit, options.Baseline ? unlit : null, RL.GetRenderWidth(), RL.GetRenderHeight(), options.WarmUpFrames));
            report.WriteLine(stages.Describe("window"));
        }
        return exitCode;
    }

    // One line of ours either way: the device's own complaints are kept out of the console.
    private static RaylibAudioDevice? OpenSound(Engine engine, bool wanted)
    {
        if (!wanted)
        {
            engine.Log.Info("Sound: off (--no-sound).");
            return null;
        }
        RaylibAudioDevice? device = RaylibAudioDevice.Open(out string reason);
        if (device is null)
        {
            engine.Log.Info($"Sound: {reason}; the game runs silent.");
            return null;
        }
        engine.AudioOutput ??= new AudioOutput(engine.Audio, engine.Log);
        engine.AudioOutput.Device = device;
        engine.Log.Info("Sound: playing on the default device (M mutes).");
        return device;
    }

    // Made in a method of its own: a lambda in the loop that captured the loop's pattern variable
    // would cost a closure object every frame, measurer made or not.
    private static FontTextMeasurer MeasurerFor(UiSystem ui, FontAtlas font)
    {
        var measurer = new FontTextMeasurer(font, run => ui.FindInlineSprite(run));
        ui.TextMeasurer = measurer;
        return measurer;
    }

    /// <summary>The frame report's text: the lit frames, and the baseline with the ratio of the medians when there is one.</summary>
    public static string FormatReport(FrameStatistics lit, FrameStatistics? baseline, int width, int height, int warmUpFrames)
    {
        ArgumentNullException.ThrowIfNull(lit);
        var text = new System.Text.StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"Frame report at {width} x {height} (frame to frame, buffer swap included, after {warmUpFrames} warm-up frames)\n");
        text.Append("  lit: ").Append(lit.Describe()).Append('\n');
        if (baseline is not null)
        {
            text.Append("  stock unlit shader: ").Append(baseline.Describe()).Append('\n');
            string ratio = baseline.Median > 0 ? (lit.Median / baseline.Median).ToString("0.00", CultureInfo.InvariantCulture) : "n/a";
            text.Append("  lit / unlit median: ").Append(ratio).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }
}
