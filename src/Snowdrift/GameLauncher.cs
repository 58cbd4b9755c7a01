using System.Reflection;
using Snowdrift.Platform;
using Snowdrift.Platform.Audio;
using Orvane.PrototypeTemplate;
using Snowdrift.Platform.Content;
using Snowdrift.Platform.Net;
using Snowdrift.Platform.Diagnostics;
using Snowdrift.Platform.Hosting;
using Snowdrift.Platform.Input;
using Snowdrift.Platform.Scenes;
using Snowdrift.Platform.Storage;

namespace Snowdrift;

/// <summary>The composition root: folders, log, settings, scenes, then the loop.</summary>
public static class GameLauncher
{
    /// <summary>The product version the executable carries.</summary>
    public static string Version =>
        typeof(GameLauncher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(GameLauncher).Assembly.GetName().Version?.ToString()
        ?? "0.0.0";

    /// <summary>Runs the game with the given options; returns the exit code.</summary>
    public static int Run(LaunchOptions options) => Run(options, Console.Out);

    /// <summary>Runs the game; the run's report lines (ended levels, the frame report) go to <paramref name="output"/>.</summary>
    public static int Run(LaunchOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        // The game's sounds are synthesised while the folders, settings and content are read.
        Snowdrift.Game.Audio.GameSoundBank.Prepare();
        AppFolders folders = AppFolders.ForCurrentUser(options.DataDir, options.ConfigDir, options.LogDir);
        var engine = new Engine { Folders = folders };
        // The desktop's Java bridge answers from this engine's device settings and log, for this run only.
        Orvane.Kit.BaseKit.Devices.IJavaBridge bridgeBefore = Orvane.Kit.BaseKit.Devices.DeviceModule.JavaBridge;
        Orvane.Kit.BaseKit.Devices.DeviceModule.JavaBridge = new Orvane.Kit.BaseKit.Devices.DesktopJavaBridge(engine);
        try
        {
            return Run(engine, options, output);
        }
        finally
        {
            // Every way out quits the engine, a refused option or broken content too, so nothing it
            // registered process-wide (the template graph) outlives the run as live, and the bridge
            // no longer answers from an engine that is gone.
            engine.Quit();
            Orvane.Kit.BaseKit.Devices.DeviceModule.JavaBridge = bridgeBefore;
        }
    }

    private static int Run(Engine engine, LaunchOptions options, TextWriter output)
    {
        AppFolders folders = engine.Folders;
        if (options.Seed is int seed)
        {
            engine.Random.Seed(seed);
        }
        engine.Log.AddSink(new Orvane.PrototypeTemplate.RichTextConsoleLogSink());
        using FileLogSink? fileLog = OpenLogFile(engine, folders);

        engine.Log.Info($"Snowdrift Dash {Version}");
        engine.Log.Info($"Data directory: {folders.Data}");
        engine.Log.Info($"Settings folder: {folders.Config}");
        engine.Log.Info($"Log folder: {folders.State}");

        try
        {
            if (!engine.DataDirectory.Prepare() && engine.DataDirectory.MarkerFailure is string markerFailure)
            {
                engine.Log.Warning($"The data directory {folders.Data} cannot be written ({markerFailure}); the game runs on what it can read, and saves that fail say so.");
            }
            else if (!engine.DataDirectory.IsMarked)
            {
                engine.Log.Warning($"The data directory {folders.Data} already holds other files; it is used but not marked, so the debug reset will refuse to empty it.");
            }
            IReadOnlyList<string> leftovers = [.. engine.DataDirectory.LeftoversRemoved, .. AtomicFile.RemoveLeftovers(folders.Config)];
            if (leftovers.Count > 0)
            {
                engine.Log.Info($"Removed {leftovers.Count} temporary file(s) of writes cut short: {string.Join(", ", leftovers)}.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot use the data directory {folders.Data}: {ex.Message}");
            return 1;
        }

        SettingsFile settings = SettingsFile.Load(folders.Config, engine.Log.Error);
        engine.Services.Set(settings);
        InstallPlayerSettings(engine, settings, options.Guides);
        engine.Services.Set(options);
        try
        {
            engine.Services.Set(DeviceSettingsFactory.Build(settings, options));
        }
        catch (Exception ex) when (ex is FormatException or ArgumentOutOfRangeException)
        {
            engine.Log.Error($"Device settings in {settings.Path} are not valid ({ex.Message}); using the defaults.");
            engine.Services.Set(DeviceSettingsFactory.Build(SettingsFile.Empty, options));
        }

        BackendSettings backend = BackendSettings.Load(settings, Environment.GetEnvironmentVariable, engine.Log.Error);
        backend = backend with
        {
            EventUrlOverride = options.EventUrl,
            SessionUrlOverride = options.SessionUrl,
            Identity = backend.Identity with { Version = Version },
        };
        backend.Install(engine);
        HttpService.Of(engine).Reachability.ForcedOffline = options.Offline;
        if (!options.Offline && !backend.IsSetUp)
        {
            // The shipped settings name example hosts only: asking them would fail every time.
            HttpService.Of(engine).Reachability.ForcedOffline = true;
            engine.Log.Info($"No analytics backend is set up (the endpoints in {settings.Path} are examples): the game runs offline and its events wait in the queue file {engine.DataDirectory.FilePath(Orvane.Kit.EventKit.EventStorage.FileName)}.");
        }

        try
        {
            StartupScenes.Register(engine, options);
            StartupScenes.CheckSceneName(engine, options);
        }
        catch (ArgumentException ex)
        {
            // An option only the content can judge (the scene's name): refused like a bad option.
            Console.Error.WriteLine(CommandLine.ErrorLine(ex.Message));
            Console.Error.WriteLine(CommandLine.HelpPointer);
            return 1;
        }
        catch (ContentException ex)
        {
            return ContentBroken(engine, ex);
        }

        using var cancel = new CtrlCHandler(engine);
        bool headless = options.IsHeadless || !WindowBackend.IsDisplayAvailable();
        if (!options.IsHeadless && headless)
        {
            engine.Log.Warning("No display found (DISPLAY and WAYLAND_DISPLAY are unset): running without a window.");
        }
        if (options.Screenshot is not null && headless)
        {
            engine.Log.Warning("--screenshot needs a window; no picture is taken in a run without one.");
        }
        if (options.Fast)
        {
            engine.Log.Info("Fast run: frames as fast as the machine allows, offline (no request leaves the process).");
        }

        using WavWriter? recording = OpenSoundRecording(engine, options.SoundOut);
        if (options.SoundOut is not null && recording is null)
        {
            return 1;
        }
        engine.AudioOutput = new AudioOutput(engine.Audio, engine.Log) { Recording = recording };
        if (headless)
        {
            engine.Log.Info(recording is null
                ? "Sound: none in a run without a window (--sound-out FILE.wav records it)."
                : $"Sound: no device in a run without a window; the mix goes to {recording.Path}.");
        }

        var session = new PlaySession(options, output);
        int exitCode;
        if (headless)
        {
            try
            {
                StartupScenes.LoadFirst(engine, options);
                StartupScenes.CheckReached(engine);
            }
            catch (ContentException ex)
            {
                return ContentBroken(engine, ex);
            }
            session.Attach(engine);
            HeadlessFrameMeter? meter = options.FrameReport ? new HeadlessFrameMeter(session.Input, () => session.Observer?.Count ?? 0) : null;
            long frames = FrameLoop.Run(engine, options.Fast, options.Frames, (IInputSource?)meter ?? session.Input);
            engine.Log.Info($"Quit after {frames} frames.");
            if (meter is not null)
            {
                output.WriteLine(meter.Report());
            }
            exitCode = 0;
        }
        else
        {
            ContentException? broken = null;
            exitCode = WindowBackend.Run(engine, options, () =>
            {
                try
                {
                    StartupScenes.LoadFirst(engine, options);
                    StartupScenes.CheckReached(engine);
                }
                catch (ContentException ex)
                {
                    // Reported once the window is closed; no frame runs.
                    broken = ex;
                    engine.RequestQuit();
                    return;
                }
                session.Attach(engine);
            }, session.Input);
            if (broken is not null)
            {
                return ContentBroken(engine, broken);
            }
        }
        if (options.FrameReport)
        {
            output.WriteLine("  " + engine.AudioOutput.Describe());
        }
        if (recording is not null)
        {
            recording.Dispose();
            // As a screenshot that could not be written, a recording that failed fails the run;
            // one the disk refused on the way has had its error line already.
            if (engine.AudioOutput.RecordingFailed)
            {
                exitCode = exitCode == 0 ? 1 : exitCode;
            }
            else if (recording.CloseFailure is { } failure)
            {
                engine.Log.Error($"The sound recording {recording.Path} could not be finished: {failure}");
                exitCode = exitCode == 0 ? 1 : exitCode;
            }
            else
            {
                engine.Log.Info($"Sound recorded to {recording.Path} ({recording.SampleCount / (double)AudioMixer.SampleRate:0.00} s).");
            }
        }
        return exitCode;
    }

    private static WavWriter? OpenSoundRecording(Engine engine, string? path)
    {
        if (path is null)
        {
            return null;
        }
        try
        {
            return new WavWriter(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"The sound recording {path} cannot be written: {ex.Message}");
            Console.Error.WriteLine($"{CommandLine.ProgramName}: cannot write the sound recording {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Reads the player's settings from <paramref name="file"/>, hands them to the engine's
    /// services (the settings window, the window's full screen and the sound read them there) and
    /// applies the guides now and at every change. <paramref name="guidesForThisRun"/> (the
    /// <c>--guides</c> option) shows them for this run only, without saving.
    /// </summary>
    public static PlayerSettings InstallPlayerSettings(Engine engine, SettingsFile file, bool guidesForThisRun)
    {
        ArgumentNullException.ThrowIfNull(engine);
        PlayerSettings player = PlayerSettings.Load(file, engine.Log.Warning);
        engine.Services.Set(player);
        engine.Guides.Enabled = player.Guides || guidesForThisRun;
        engine.Audio.MusicVolume = player.MusicVolume;
        engine.Audio.EffectsVolume = player.EffectsVolume;
        player.Changed += p =>
        {
            engine.Guides.Enabled = p.Guides || guidesForThisRun;
            engine.Audio.MusicVolume = p.MusicVolume;
            engine.Audio.EffectsVolume = p.EffectsVolume;
        };
        return player;
    }

    // One line naming the file and the JSON path, in the log file and (through the console's
    // log sink) on stderr; exit code 1.
    private static int ContentBroken(Engine engine, ContentException ex)
    {
        engine.Log.Error($"the game's content is broken: {OneLine(ex.Message)}");
        return 1;
    }

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private static FileLogSink? OpenLogFile(Engine engine, AppFolders folders)
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(folders.State, "snowdrift.log"));
            engine.Log.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"No log file: cannot write to {folders.State} ({ex.Message}).");
            return null;
        }
    }

    private sealed class CtrlCHandler : IDisposable
    {
        private readonly Engine _engine;

        public CtrlCHandler(Engine engine)
        {
            _engine = engine;
            Console.CancelKeyPress += OnCancel;
        }

        public void Dispose() => Console.CancelKeyPress -= OnCancel;

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            // Quit through the normal path so that quit-time work runs; a second Ctrl+C kills.
            if (!_engine.QuitRequested)
            {
                e.Cancel = true;
                _engine.RequestQuit();
            }
        }
    }
}
